using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Events;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Tells the player's motor what to do: every physics step it runs the character forward while the run is on,
/// jumping when asked. It owns the character's life (an obstacle hit kills and ends the run; a revive grants a
/// short immortality with a blinking outline), counts obstacles flown over and reports close contacts while in
/// the air, and collects what the character touches. Input reaches it only through <see cref="Jump"/> and
/// <see cref="Land"/>, which the scene binds to its controls.
/// </summary>
public sealed class ThirdPersonCharacterControllerGUI : Behaviour
{
    /// <summary>Seconds of full immortality after a revive, before the outline starts blinking.</summary>
    public const float ImmortalSeconds = 4f;

    /// <summary>Seconds between two blinks of the outline at the end of the immortality.</summary>
    public const float BlinkInterval = 0.0625f;

    /// <summary>Seconds over which the outline blinks; it toggles once at the start and after every interval in it.</summary>
    public const float BlinkSpan = 1f;

    /// <summary>How far a jump from the ground lifts the first point of the character's line.</summary>
    public const float LineLift = 5f;

    public Animator? animator;
    public ThirdPersonCharacter? character;
    public Rigidbody? rigidbody;

    /// <summary>Set while the run is on (by whoever starts the run); until then the motor is not driven.</summary>
    public bool IsRunning { get; set; }

    /// <summary>Raised when the character crashes into an obstacle.</summary>
    public readonly SceneEvent onObstacleHit = new();

    /// <summary>Raised when the character is brought back to life.</summary>
    public readonly SceneEvent onRevive = new();

    /// <summary>The outline around the character, shown only while it is immortal.</summary>
    public Outline? outlinable;

    private readonly List<Obstacle> closeObstacles = [];
    // Handlers run inside Emit and copy what they keep, so one payload of each kind serves every emit.
    private readonly SpatialEvent spatialEvent = new();
    private readonly BaseEvent plainEvent = new();
    private readonly Action landingReset;
    private readonly Action heavyLandingReset;
    private readonly Action blink;
    private readonly Action endImmortality;
    private bool jump;
    private bool dead;
    private bool immortal;
    private int obstaclesFlownBy;
    private float blinkTime;
    private ScheduledCall? immortality;

    public ThirdPersonCharacterControllerGUI()
    {
        landingReset = OnCharacterLand;
        heavyLandingReset = OnCharacterHeavyLand;
        blink = Blink;
        endImmortality = EndImmortality;
    }

    public bool IsDead => dead;

    /// <summary>True during the immortality that follows a revive.</summary>
    public bool IsImmortal => immortal;

    /// <summary>Obstacles flown over since the last landing.</summary>
    public int ObstaclesFlownBy => obstaclesFlownBy;

    /// <summary>Asks for a jump at the next physics step.</summary>
    public void Jump()
    {
        if (dead)
        {
            return;
        }
        jump = true;
        if (GameObject.GetComponentInChildren<LineRenderer>() is { points.Count: > 0 } line && !character!.IsAirborne)
        {
            line.points[0] += new System.Numerics.Vector3(0f, LineLift, 0f);
        }
    }

    /// <summary>Starts a quick landing: the character dives to the ground.</summary>
    public void Land()
    {
        if (!character!.allowQuickLand)
        {
            return;
        }
        if (!character.m_QuickLanding && character.IsAirborne)
        {
            Emit(VelmoraEvents.CharacterQuickLandBegin, Transform.Position);
        }
        // Also when grounded: the next ground check clears it again.
        character.m_QuickLanding = true;
    }

    /// <summary>Brings the character back to life, immortal for a while.</summary>
    public void Revive()
    {
        dead = false;
        animator!.SetBool("Dead", false);
        BeginImmortality();
        onRevive.Invoke();
    }

    /// <summary>Called by the run cycle's animation events.</summary>
    public void Footstep() => ServiceContainer.Shared.events?.Emit(VelmoraEvents.CharacterFootstep, plainEvent, this);

    public void OnCharacterLand() => ResetFlight();

    public void OnCharacterHeavyLand() => ResetFlight();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        character ??= GetComponent<ThirdPersonCharacter>();
        rigidbody ??= GetComponent<Rigidbody>();
        if (PlayerParts.Missing(this, rigidbody, GetComponent<Collider>(), animator))
        {
            return;
        }
        if (character is null)
        {
            Host.Logger.Error($"The player object '{GameObject.Name}' has no {nameof(ThirdPersonCharacter)}; its {nameof(ThirdPersonCharacterControllerGUI)} is switched off.");
            Enabled = false;
            return;
        }
        SetObstacleCollisions(true);
        outlinable?.shown = false;
    }

    protected override void OnEnable()
    {
        character!.onLand.AddListener(landingReset);
        character.onHeavyLand.AddListener(heavyLandingReset);
    }

    protected override void OnDisable()
    {
        character!.onLand.RemoveListener(landingReset);
        character.onHeavyLand.RemoveListener(heavyLandingReset);
    }

    protected override void FixedUpdate()
    {
        if (dead)
        {
            return;
        }
        if (IsRunning)
        {
            character!.Move(Transform.Forward, false, jump);
        }
        jump = false;
        // The character can never drift sideways.
        rigidbody!.constraints |= RigidbodyConstraints.FreezePositionX;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (dead || collision.GameObject.Layer != Layers.Obstacle)
        {
            return;
        }
        dead = true;
        animator!.SetBool("Dead", true);
        obstaclesFlownBy = 0;
        Host.UIEvents.Send(UIGameEvents.GameOver);
        onObstacleHit.Invoke();
        Emit(VelmoraEvents.CharacterCrash, collision.Point);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<PlayerFlyCloseDetector>() is not null)
        {
            if (dead || immortal || !character!.IsAirborne)
            {
                return;
            }
            if (other.GameObject.GetComponentInParent<Obstacle>() is { } obstacle && !closeObstacles.Contains(obstacle))
            {
                closeObstacles.Add(obstacle);
                Host.UIEvents.Send(UIGameEvents.CloseContactWithObstacle);
            }
        }
        else if (other.GetComponent<ICollectible>() is { } collectible)
        {
            collectible.Collect(GameObject);
            ServiceContainer.Shared.events?.Emit(VelmoraEvents.CharacterCollectible, plainEvent, this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<PlayerFlyThroughDetector>() is not null && !dead && !immortal && character!.IsAirborne)
        {
            obstaclesFlownBy++;
            Host.UIEvents.Send(UIGameEvents.FlyOverObstacle);
        }
    }

    private void ResetFlight()
    {
        obstaclesFlownBy = 0;
        closeObstacles.Clear();
    }

    private void BeginImmortality()
    {
        immortality?.Abort();
        immortal = true;
        SetObstacleCollisions(false);
        outlinable?.shown = true;
        blinkTime = 0f;
        immortality = Host.Scheduler.After(ImmortalSeconds, blink, TimeKind.Scaled, GameObject);
    }

    private void Blink()
    {
        outlinable?.shown = !outlinable.shown;
        blinkTime += BlinkInterval;
        immortality = Host.Scheduler.After(BlinkInterval, blinkTime <= BlinkSpan ? blink : endImmortality, TimeKind.Scaled, GameObject);
    }

    private void EndImmortality()
    {
        immortality = null;
        outlinable?.shown = false;
        SetObstacleCollisions(true);
        immortal = false;
    }

    private void SetObstacleCollisions(bool collide)
    {
        Host.Physics.IgnoreLayerCollision(Layers.Default, Layers.Obstacle, !collide);
        Host.Physics.IgnoreLayerCollision(Layers.Default, Layers.Coin, !collide);
    }

    private void Emit(string eventName, System.Numerics.Vector3 position)
    {
        spatialEvent.position = position;
        ServiceContainer.Shared.events?.Emit(eventName, spatialEvent, this);
    }
}
