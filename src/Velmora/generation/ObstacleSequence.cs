using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.ObstacleSequenceCanvas;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// One stretch of track built for the rage rung current when it was made: a canvas simulated from the player's
/// speed and abilities, a trigger volume around it and a marker on every special point as soon as the canvas is
/// there, then obstacles fitted under its airborne parts, one after another. It goes <see cref="State.Idle"/> →
/// <see cref="State.Generating"/> → <see cref="State.Generated"/> (all obstacles placed, each with its fly-over
/// and close-contact detectors), or <see cref="State.Invalidated"/> when the rung changes before the player has
/// been inside. Destroying it releases what it made; a fill still running then stops and makes nothing more.
/// </summary>
public sealed partial class ObstacleSequence : Behaviour, IWorldShiftReceiver
{
    public enum State
    {
        Idle = 0,
        Generating = 1,
        Generated = 2,
        Invalidated = 3,
    }

    /// <summary>
    /// How much faster or slower than the canvas's speed the character may run through the sequence: a climb inside
    /// it retunes the running speed at once, and a drop in the very frame the player enters it does too, by at most
    /// this factor for one rung. Obstacles keep clear of the path flown at all three speeds.
    /// </summary>
    public const float RungTolerance = 1.2f;

    /// <summary>How much wider and taller than the canvas path the trigger volume is.</summary>
    public const float VolumeMargin = 30f;

    public const string InvalidatedSuffix = " Invalidated";

    private State _state;

    /// <summary>The special-point marker, given by the chain.</summary>
    public Template? markerTemplate;

    /// <summary>The content addresses of the obstacle templates; shared with the chain that made the sequence.</summary>
    public List<string> obstacleTemplateAddresses = [];

    private readonly List<GameObject> usedMarkers = [];
    private readonly List<(string Reference, GameObject Instance)> usedResources = [];
    private readonly Plane[] planes = new Plane[Frustum.PlaneCount];
    private Canvas? canvas;
    private Canvas[] flights = [];
    private float bodyRadius;
    private bool playerInside;
    private bool playerLeft;
    private BoxCollider? boxCollider;
    private int lockedLevel;
    private Task? currentTask;
    private CancellationTokenSource? fillCancellation;
    private bool despawning;
    private readonly Action equipNext;

    public ObstacleSequence() => equipNext = EquipNext;

#pragma warning disable IDE1006 // the generation code knows these by these names
    /// <summary>Raised with the sequence on every state assignment.</summary>
    public event Action<ObstacleSequence>? stateChanges;

    /// <summary>The player has left the trigger volume.</summary>
    public bool isCompleted => playerLeft;
#pragma warning restore IDE1006

    public State CurrentState => _state;

    /// <summary>The canvas once the sequence is <see cref="State.Generated"/>; none before and after.</summary>
    public Canvas? GeneratedCanvas => _state == State.Generated ? canvas : null;

    /// <summary>The canvas from the start of the fill on (<see cref="State.Generating"/> or <see cref="State.Generated"/>); none otherwise.</summary>
    public Canvas? LaidCanvas => _state is State.Generating or State.Generated ? canvas : null;

    /// <summary>The rung the canvas was built for.</summary>
    public int LockedLevel => lockedLevel;

    /// <summary>The markers this sequence made, in the order of its special points.</summary>
    public IReadOnlyList<GameObject> Markers => usedMarkers;

    /// <summary>The trigger volume around the sequence; none until it is generated.</summary>
    public BoxCollider? TriggerVolume => boxCollider;

    /// <summary>Whether the trigger volume is in the main camera's view; false without either.</summary>
    public bool IsBeingCurrentlyVisible
    {
        get
        {
            if (Camera.Main is not { } camera || boxCollider is null || boxCollider.IsDestroyed)
            {
                return false;
            }
            camera.GetFrustumPlanes(planes);
            return Frustum.TestPlanesAabb(planes, boxCollider.Bounds);
        }
    }

    /// <summary>The record of a rung's remote tuning, read afresh: a missing key gives zeros.</summary>
    public static RageLevelConfig ConfigFor(int level)
    {
        string key = "rageLevel" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return RageLevelConfig.FromJson(key, RemoteConfigService.Shared.GetJson(key, "{}"));
    }

    /// <summary>The current run's rung, or 0 before any run.</summary>
    public static int CurrentLevel() => ServiceContainer.Shared.runSessionManager?.CurrentSession?.RageLevelTracker.CurrentLevel.Level ?? 0;

    /// <summary>The player's measured speed; −1 while unknown.</summary>
    public static float PlayerSpeed() => ServiceContainer.Shared.playerVelocityComputer?.CurrentVelocity ?? PlayerVelocityComputer.Unknown;

    protected override void Update()
    {
        if (_state == State.Invalidated)
        {
            return;
        }
        if (canvas is null)
        {
            TryBuildCanvas();
            return;
        }
        // One the player has left has been played: it stays as it is whatever the rung is now.
        if (!playerInside && !playerLeft && CurrentLevel() != lockedLevel)
        {
            GameObject.Name += InvalidatedSuffix;
            SetState(State.Invalidated);
            return;
        }
        if (currentTask is null)
        {
            // The volume and the markers come with the start of the fill, so the player inside is known and sees
            // where to act however long the obstacles take to be fitted.
            MakeTriggerVolume(canvas);
            fillCancellation = new CancellationTokenSource();
            currentTask = FillCanvasWithObstaclesAsync(canvas, fillCancellation.Token);
            SetState(State.Generating);
            return;
        }
        if (!currentTask.IsCompleted || !ObstaclesEquipped || _state == State.Generated)
        {
            return;
        }
        SetState(State.Generated);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player))
        {
            playerInside = true;
            playerLeft = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player))
        {
            playerInside = false;
            playerLeft = true;
        }
    }

    /// <summary>
    /// Destroys the sequence at the end of the frame, as destroying its object does, but gives its obstacles back
    /// to the object pool whole first: once the destruction of the sequence, whose children they are, has begun,
    /// they can only go with it. Until then the frame sees the sequence as it was, its fill included.
    /// </summary>
    public void Despawn()
    {
        despawning = true;
        GameObject.Destroy(GameObject);
    }

    // The last thing the frame runs before its destructions.
    protected override void LateUpdate()
    {
        if (!despawning)
        {
            return;
        }
        despawning = false;
        fillCancellation?.Cancel();
        foreach ((string _, GameObject instance) in usedResources)
        {
            Release(instance);
        }
        usedResources.Clear();
    }

    protected override void OnDestroy()
    {
        // The fill stops at its next step and makes nothing more; what it made goes back (obstacles still here go
        // with the sequence, their templates released all the same).
        fillCancellation?.Cancel();
        fillCancellation?.Dispose();
        fillCancellation = null;
        foreach ((string _, GameObject instance) in usedResources)
        {
            Host.Content.Release(instance);
        }
        usedResources.Clear();
        foreach (GameObject marker in usedMarkers)
        {
            if (!marker.IsDestroyed)
            {
                Host.Pool.DespawnOrDestroy(marker);
            }
        }
        usedMarkers.Clear();
        canvas = null;
        currentTask = null;
    }

    private void TryBuildCanvas()
    {
        float speed = PlayerSpeed();
        if (!(speed > 0f) || ServiceContainer.Shared.runSessionManager?.CurrentSession?.Player.GetComponent<ThirdPersonCharacter>() is not { } motor
            || ServiceContainer.Shared.canvasBuilder is not { } builder)
        {
            return;
        }
        lockedLevel = CurrentLevel();
        float reactionTime = ConfigFor(lockedLevel).reactionTime;
        canvas = builder.Build(speed, motor.m_JumpPower, motor.m_GravityMultiplier, motor.amountOfMultipleJumps, motor.allowQuickLand, reactionTime);
        // The path is the line of the character's feet; its body reaches this far before and behind it.
        bodyRadius = motor.GetComponent<CapsuleCollider>()?.radius ?? 0f;
        flights =
        [
            builder.Flight(canvas, speed, motor.m_JumpPower, motor.m_GravityMultiplier),
            builder.Flight(canvas, speed * RungTolerance, motor.m_JumpPower, motor.m_GravityMultiplier),
            builder.Flight(canvas, speed / RungTolerance, motor.m_JumpPower, motor.m_GravityMultiplier),
        ];
    }

    // A box from the sequence's position around every point of the path, widened and raised but not lengthened.
    private void MakeTriggerVolume(Canvas built)
    {
        Vector3 origin = Transform.Position;
        var box = new Bounds(origin, Vector3.Zero);
        for (int i = 0; i < built.points.Count; i++)
        {
            box = box.Encapsulate(built.WorldPointForOrigin(origin, i));
        }
        box = box with { Size = box.Size + new Vector3(VolumeMargin, VolumeMargin, 0f) };
        boxCollider = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        boxCollider.size = box.Size;
        boxCollider.center = Transform.InverseTransformPoint(box.Center);
        boxCollider.isTrigger = true;
    }

    private void SetState(State state)
    {
        _state = state;
        stateChanges?.Invoke(this);
    }
}
