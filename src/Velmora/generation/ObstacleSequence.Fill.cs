using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.ObstacleSequenceCanvas;

namespace Velmora;

public sealed partial class ObstacleSequence
{
    /// <summary>How far each obstacle's search moves it forward per try.</summary>
    public const float SearchStep = 0.5f;

    /// <summary>How far the path is lowered for the search, so obstacles keep clear of it.</summary>
    public const float Clearance = -0.5f;

    /// <summary>How far past one obstacle's place the search for the next one begins.</summary>
    public const float ObstacleSpacing = 2f;

    /// <summary>Real seconds an obstacle waits at its place before it is put on the ground.</summary>
    public const float SettleSeconds = 0.01f;

    /// <summary>Scaled seconds after grounding that an obstacle gets its detectors.</summary>
    public const float EquipDelay = 0.01f;

    private const float ProbeHeight = 1000f;
    private const float ProbeLength = 3000f;

    private static readonly int groundMask = ~Layers.MaskOf(Layers.Obstacle);

    // Obstacles grounded and waiting for their detectors, in grounding order: each equip comes the same delay
    // after its grounding, so the next one due is always the first.
    private readonly Queue<GameObject> awaitingEquipment = new();
    private int obstaclesMade;
    private long lastEquippedFrame = -1;

    // Where the path starts on the ground, in world space: obstacles are put there across the fill's waits.
    private Vector3 canvasWorldStart;

    /// <summary>
    /// Every obstacle made has its detectors, and had them before this frame: the frame after an obstacle gets its
    /// <see cref="Obstacle"/> builds them, so the sequence is only laid out the frame after that.
    /// </summary>
    private bool ObstaclesEquipped => awaitingEquipment.Count == 0 && Host.Time.FrameCount > lastEquippedFrame + 1;

    /// <summary>A marker on every special point, then obstacles fitted one after another along the path from its start on the ground.</summary>
    private async Task FillCanvasWithObstaclesAsync(Canvas filled, CancellationToken cancellationToken)
    {
        Vector3 position = Transform.Position;
        float groundHeight = Host.Physics.Raycast(position + new Vector3(0f, ProbeHeight, 0f), -Vector3.UnitY, ProbeLength, groundMask, QueryTriggerInteraction.Ignore, out RaycastHit ground)
            ? ground.Point.Y
            : 0f;
        canvasWorldStart = new Vector3(position.X, groundHeight, position.Z);
        if (markerTemplate is not null)
        {
            foreach (World3DPoint point in filled.WorldSpecialPointsForOrigin(canvasWorldStart))
            {
                // From the pool: markers come and go with every sequence.
                GameObject marker = Host.Pool.Spawn(markerTemplate, point.worldPosition, Quaternion.Identity);
                usedMarkers.Add(marker);
                if (marker.GetComponent<SpecialPointWorldMarker>() is { } special)
                {
                    special.SpecialPoint = point;
                }
            }
        }
        await PlaceObstaclesAsync(filled, cancellationToken);
    }

    /// <summary>A fill under way goes on from where its path now starts.</summary>
    public void OnWorldShifted(Vector3 offset) => canvasWorldStart += offset;

    /// <summary>
    /// One obstacle at a time: each searched for from <see cref="ObstacleSpacing"/> past the last one's place,
    /// until an obstacle finds no room, none can be made, or the path ends.
    /// </summary>
    private async Task PlaceObstaclesAsync(Canvas filled, CancellationToken cancellationToken)
    {
        float startSeekInCanvas = 0f;
        while (true)
        {
            GameObject? obstacle = await InstantiateNewObstacleAsync(cancellationToken);
            if (obstacle is null)
            {
                Log.Warning("ObstacleGenerator: Obstacle was null! Aborting filling canvas with obstacles!");
                return;
            }
            float canvasLength = filled.lastPoint.X;
            obstacle.Transform.SetParent(Transform, worldPositionStays: true);
            float offset = await filled.FindRightOffsetAsync(canvasWorldStart, obstacle, startSeekInCanvas, SearchStep, true, Clearance, cancellationToken, flights, bodyRadius);
            // Each step resumes on a later frame, by which the sequence may have gone: then nothing more is made.
            cancellationToken.ThrowIfCancellationRequested();
            if (offset < 0f)
            {
                Log.Warning("ObstacleGenerator: Destroying obstacle as there was no place found for it!");
                Forget(obstacle);
                return;
            }
            obstacle.Transform.Position = canvasWorldStart;
            obstacle.Transform.LocalPosition += new Vector3(0f, 0f, offset);
            await GameTime.Delay(SettleSeconds, TimeKind.Real, cancellationToken);
            cancellationToken.ThrowIfCancellationRequested();
            PutOnGround(obstacle);
            if (!(canvasLength > offset + ObstacleSpacing))
            {
                return;
            }
            startSeekInCanvas = offset + ObstacleSpacing;
        }
    }

    /// <summary>The first template for the sequence's first obstacle, then one drawn at random; none when there are no templates or the content has none.</summary>
    private async Task<GameObject?> InstantiateNewObstacleAsync(CancellationToken cancellationToken)
    {
        string? reference = obstaclesMade == 0
            ? (obstacleTemplateAddresses.Count > 0 ? obstacleTemplateAddresses[0] : null)
            : obstacleTemplateAddresses.Random();
        if (reference is null)
        {
            return null;
        }
        // From the pool: obstacles come and go with every sequence, and keep their detectors.
        GameObject? instance = await Host.Content.SpawnAsync(reference, null, cancellationToken);
        if (instance is null)
        {
            return null;
        }
        if (cancellationToken.IsCancellationRequested)
        {
            // Resolved just before the sequence went: it is given back at once, never placed.
            Host.Content.Release(instance);
            cancellationToken.ThrowIfCancellationRequested();
        }
        obstaclesMade++;
        usedResources.Add((reference, instance));
        instance.Transform.SetParent(Transform, worldPositionStays: true);
        instance.Transform.LocalRotation = Quaternion.Identity;
        return instance;
    }

    /// <summary>Onto the ground below, tilted about x to follow the slope along the run; the detectors come a moment later.</summary>
    private void PutOnGround(GameObject obstacle)
    {
        if (obstacle.IsDestroyed)
        {
            Log.Error("Obstacle generator: obstacle is null! 0");
            return;
        }
        Vector3 from = obstacle.Transform.Position + new Vector3(0f, ProbeHeight, 0f);
        if (Host.Physics.Raycast(from, -Vector3.UnitY, ProbeLength, groundMask, QueryTriggerInteraction.Ignore, out RaycastHit hit))
        {
            obstacle.Transform.Position = hit.Point;
            float toForward = AngleDegrees(hit.Normal, Vector3.UnitZ);
            float toUp = AngleDegrees(hit.Normal, Vector3.UnitY);
            float tilt = toForward > 90f ? -toUp : toUp;
            obstacle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * (MathF.PI / 180f));
        }
        // A pooled obstacle's parked Obstacle counts as none: it is equipped at its new place as a fresh one is.
        if (obstacle.GetComponent<Obstacle>() is not { Enabled: true })
        {
            // Owned by the sequence: once it is gone, nothing more is added to what it made.
            awaitingEquipment.Enqueue(obstacle);
            Host.Scheduler.After(EquipDelay, equipNext, TimeKind.Scaled, GameObject);
        }
    }

    private void EquipNext()
    {
        GameObject obstacle = awaitingEquipment.Dequeue();
        lastEquippedFrame = Host.Time.FrameCount;
        if (obstacle.IsDestroyed)
        {
            Log.Error("Obstacle generator: obstacle is null! 1");
            return;
        }
        if (obstacle.GetComponent<Obstacle>() is { } parked)
        {
            parked.Enabled = true;
        }
        else
        {
            obstacle.AddComponent<Obstacle>();
        }
    }

    private void Forget(GameObject obstacle)
    {
        usedResources.RemoveAll(pair => ReferenceEquals(pair.Instance, obstacle));
        Release(obstacle);
    }

    // Back to the pool with its detectors switched off.
    private void Release(GameObject obstacle)
    {
        if (!obstacle.IsDestroyed)
        {
            obstacle.GetComponent<Obstacle>()?.Park();
        }
        Host.Content.Release(obstacle);
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }
}
