using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Events;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// A marker standing on the terrain under a special point of a sequence, showing which action is due there. The
/// character doing exactly that action inside the marker's column hits it ("characterHitMarker" with how far
/// along the run from the marker it was); leaving the column without it misses it ("characterMissMarker"). Hit
/// or missed, never both, and never before its column exists, half a second after it found the ground.
/// </summary>
public sealed class SpecialPointWorldMarker : Behaviour, IWorldShiftReceiver
{
    public enum State
    {
        Idle = 0,
        Hit = 1,
        Missed = 2,
    }

    /// <summary>Seconds between finding the ground and making the column.</summary>
    public const float VolumeDelay = 0.5f;

    /// <summary>How many times as tall as the drawn post the column is.</summary>
    public const float VolumeHeightFactor = 5f;

    private const float ProbeHeight = 1000f;
    private const float ProbeLength = 10000f;

    private static readonly int groundMask = ~Layers.MaskOf(Layers.Obstacle);

    public State state = State.Idle;
    private World3DPoint specialPoint;
    public float heightOverTerrain = 10f;

    /// <summary>The part of the marker moved onto the terrain.</summary>
    public GameObject? gameObjectToPlace;
    public bool probeHasBeenCollected;
    public GameObject? gameObjectForJump;
    public GameObject? gameObjectForSecondJump;
    public GameObject? gameObjectForLand;
    public bool isInside;
    public GameObject? lastOther;

    private readonly Action<IEvent> onJump;
    private readonly Action<IEvent> onSecondJump;
    private readonly Action<IEvent> onQuickLandBegin;
    private readonly Action buildVolume;
    private readonly FloatEvent hitEvent = new();
    private readonly SpatialEvent missEvent = new();
    private IEventSystem? subscribedTo;
    private BoxCollider? volume;
    private ScheduledCall? volumeBuild;
    private Vector3 placedPartLocalPosition;

    public SpecialPointWorldMarker()
    {
        onJump = _ => OnAction(PointType.Jump);
        onSecondJump = _ => OnAction(PointType.SecondJump);
        onQuickLandBegin = _ => OnAction(PointType.Land);
        buildVolume = BuildVolume;
    }

    /// <summary>Effects set up in the template, played on a miss.</summary>
    public SceneEvent OnMiss { get; } = new();

    /// <summary>Effects set up in the template, played on a hit.</summary>
    public SceneEvent OnHit { get; } = new();

    /// <summary>Whether the trigger column stands: from half a second after the ground probe until the marker is taken away.</summary>
    public bool HasColumn => volume is { Enabled: true };

    /// <summary>The point this marker stands for; setting it starts a new ground probe.</summary>
    public World3DPoint SpecialPoint
    {
        get => specialPoint;
        set
        {
            specialPoint = value;
            probeHasBeenCollected = false;
        }
    }

    /// <summary>The point moves with the world; a probe still to come looks for the ground where it now is.</summary>
    public void OnWorldShifted(Vector3 offset) => specialPoint.worldPosition += offset;

    // Where the placed part sits in the template, for a marker that comes back from the pool.
    protected override void Awake() => placedPartLocalPosition = gameObjectToPlace?.Transform.LocalPosition ?? Vector3.Zero;

    protected override void OnEnable()
    {
        state = State.Idle;
        isInside = false;
        lastOther = null;
        gameObjectToPlace?.Transform.LocalPosition = placedPartLocalPosition;
        subscribedTo = ServiceContainer.Shared.events;
        subscribedTo?.Subscribe(VelmoraEvents.CharacterJump, onJump, null);
        subscribedTo?.Subscribe(VelmoraEvents.CharacterSecondJump, onSecondJump, null);
        subscribedTo?.Subscribe(VelmoraEvents.CharacterQuickLandBegin, onQuickLandBegin, null);
    }

    // Taken away (back to the pool, or destroyed): the column goes until the next ground probe makes it again.
    protected override void OnDisable()
    {
        Unsubscribe();
        volumeBuild?.Abort();
        volumeBuild = null;
        volume?.Enabled = false;
    }

    protected override void Update()
    {
        if (state != State.Idle)
        {
            return;
        }
        Show(gameObjectForJump, PointType.Jump);
        Show(gameObjectForSecondJump, PointType.SecondJump);
        Show(gameObjectForLand, PointType.Land);
        if (probeHasBeenCollected)
        {
            return;
        }
        Vector3 from = specialPoint.worldPosition + new Vector3(0f, ProbeHeight, 0f);
        if (Host.Physics.Raycast(from, -Vector3.UnitY, ProbeLength, groundMask, QueryTriggerInteraction.Ignore, out RaycastHit hit))
        {
            probeHasBeenCollected = true;
            if (gameObjectToPlace is not null)
            {
                gameObjectToPlace.Transform.Position = hit.Point + new Vector3(0f, heightOverTerrain, 0f);
            }
            volumeBuild = Host.Scheduler.After(VolumeDelay, buildVolume, TimeKind.Scaled, GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info($"On trigger enter: {other.GameObject.Name}");
        lastOther = other.GameObject;
        isInside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        Log.Info($"On trigger exit: {other.GameObject.Name}");
        isInside = false;
        if (state != State.Idle)
        {
            return;
        }
        state = State.Missed;
        missEvent.position = other.Transform.Position;
        ServiceContainer.Shared.events?.Emit(VelmoraEvents.CharacterMissMarker, missEvent, Transform);
        OnMiss.Invoke();
    }

    private void Show(GameObject? visual, PointType type) => visual?.SetActive(specialPoint.type == type);

    private void OnAction(PointType type)
    {
        if (state != State.Idle || specialPoint.type != type || !isInside)
        {
            return;
        }
        state = State.Hit;
        Unsubscribe();
        float entered = lastOther is { IsDestroyed: false } ? lastOther.Transform.Position.Z : Transform.Position.Z;
        hitEvent.value = MathF.Abs(Transform.Position.Z - entered);
        ServiceContainer.Shared.events?.Emit(VelmoraEvents.CharacterHitMarker, hitEvent, Transform);
        OnHit.Invoke();
    }

    /// <summary>A column one unit wide and deep around the drawn post and icon, five times as tall as they are.</summary>
    private void BuildVolume()
    {
        Bounds? drawn = null;
        if (GameObject.GetComponentInChildren<LineRenderer>() is { } line)
        {
            drawn = line.Bounds;
        }
        if (GameObject.GetComponentInChildren<SpriteRenderer>() is { } sprite)
        {
            drawn = drawn is { } bounds ? bounds.Encapsulate(sprite.Bounds) : sprite.Bounds;
        }
        Bounds box = drawn ?? new Bounds(Transform.Position, Vector3.Zero);
        volumeBuild = null;
        // A marker back from the pool has its column already, switched off.
        volume ??= GameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = Transform.InverseTransformPoint(box.Center);
        volume.size = new Vector3(1f, VolumeHeightFactor * box.Size.Y, 1f);
        volume.Enabled = true;
    }

    private void Unsubscribe()
    {
        subscribedTo?.Dispose(VelmoraEvents.CharacterJump, onJump);
        subscribedTo?.Dispose(VelmoraEvents.CharacterSecondJump, onSecondJump);
        subscribedTo?.Dispose(VelmoraEvents.CharacterQuickLandBegin, onQuickLandBegin);
        subscribedTo = null;
    }
}
