using System.Numerics;
using R3;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Events;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// The player's character motor: moved on the ground by its run animation's root motion, with several jumps
/// between two landings, a quick landing that dives back to the ground, landing events that come a moment after
/// the contact and tell a normal landing from a quick one, bus events for jumps and landings, and the obstacle
/// sequence the character is inside. The touch controller is the only caller of <see cref="Move"/>.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour, IAnimatorMoveReceiver
{
    /// <summary>The base-layer state in which a grounded jump is honoured.</summary>
    public const string GroundedState = "Grounded";

    /// <summary>Scaled seconds between touching the ground and the landing events.</summary>
    public const float LandingDelay = 0.05f;

    public const float FartProbability = 0.3f;

    private const float ProbeLift = 0.1f;
    private const float JumpGroundCheckDistance = 0.1f;
    private const float RisingGroundCheckDistance = 0.01f;
    private const float QuickLandGravityFactor = 100f;
    private const float ParameterDampTime = 0.1f;

    public int amountOfMultipleJumps;
    public bool allowQuickLand = true;
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;

    /// <summary>A quick landing is in progress; set by the touch controller, cleared by the next ground contact.</summary>
    public bool m_QuickLanding;

    /// <summary>Raised on every jump, on the ground or in the air.</summary>
    public readonly SceneEvent onJump = new();

    /// <summary>Raised a moment after a landing that was not a quick one.</summary>
    public readonly SceneEvent onLand = new();

    /// <summary>Raised a moment after the landing that ends a quick landing.</summary>
    public readonly SceneEvent onHeavyLand = new();

    private readonly ReactiveProperty<ObstacleSequence?> currentSequence = new(null);

    // Handlers run inside Emit and copy what they keep, so one payload serves every emit.
    private readonly SpatialEvent spatialEvent = new();

    private Rigidbody rigidbody = null!;
    private Animator animator = null!;
    private bool m_IsGrounded;
    private int m_Jumps;
    private float m_OrigGroundCheckDistance;
    private Vector3 m_GroundNormal = Vector3.UnitY;
    private float m_TurnAmount;
    private float m_ForwardAmount;
    private bool m_Crouching;
    private bool applyRootMotion;
    private bool hasGroundedState;
    private bool landingPending;
    private bool landingWasQuick;
    private double landingDue;

    public bool IsAirborne => !m_IsGrounded;

    /// <summary>Jumps made since the character last touched the ground.</summary>
    public int Jumps => m_Jumps;

    /// <summary>The obstacle sequence whose volume the character is in: the current one at once, then every change.</summary>
    public ReadOnlyReactiveProperty<ObstacleSequence?> CurrentSequence => currentSequence;

    protected override void Awake()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        Animator? found = GetComponent<Animator>();
        if (PlayerParts.Missing(this, body, GetComponent<Collider>(), found))
        {
            return;
        }
        rigidbody = body!;
        animator = found!;
    }

    protected override void Start()
    {
        rigidbody.constraints |= RigidbodyConstraints.FreezeRotation;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
        hasGroundedState = animator.controller?.layers is [var baseLayer, ..] && baseLayer.states.Exists(state => state.name == GroundedState);
        if (!hasGroundedState)
        {
            Host.Logger.Warning($"The animator controller '{animator.controller?.name}' of '{GameObject.Name}' has no \"{GroundedState}\" state in its base layer: the character cannot jump from the ground.");
        }
    }

    /// <summary>
    /// One physics step of movement towards <paramref name="move"/> (world space; longer than 1 is shortened to 1),
    /// jumping when <paramref name="jump"/> asks and the character may.
    /// </summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }
        move = Transform.InverseTransformDirection(move);
        CheckGroundStatus();
        move -= Vector3.Dot(move, m_GroundNormal) * m_GroundNormal;
        m_TurnAmount = MathF.Atan2(move.X, move.Z);
        m_ForwardAmount = move.Z;

        if (m_IsGrounded)
        {
            HandleGroundedMovement(crouch, jump);
        }
        else
        {
            HandleAirborneMovement(jump);
        }
        m_Crouching = crouch;
        UpdateAnimator(move);
    }

    void IAnimatorMoveReceiver.OnAnimatorMove()
    {
        // The character never turns by its animation, and moves by it only on the ground.
        if (!m_IsGrounded || !applyRootMotion || Host.Time.DeltaTime <= 0f)
        {
            return;
        }
        Vector3 velocity = animator.Velocity * m_MoveSpeedMultiplier;
        velocity.Y = rigidbody.Velocity.Y;
        rigidbody.Velocity = velocity;
    }

    protected override void FixedUpdate()
    {
        if (landingPending && Host.Time.TimeSinceStartup >= landingDue - 1e-6)
        {
            landingPending = false;
            RaiseLanding(landingWasQuick);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<ObstacleSequence>() is { } sequence)
        {
            currentSequence.Value = sequence;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<ObstacleSequence>() is { } sequence && ReferenceEquals(currentSequence.Value, sequence))
        {
            currentSequence.Value = null;
        }
    }

    protected override void OnDestroy() => currentSequence.Dispose();

    private void CheckGroundStatus()
    {
        // Only what the character collides with now is ground: obstacles switched off by immortality are not.
        int mask = Host.Physics.GetLayerCollisionMask(GameObject.Layer);
        Vector3 origin = Transform.Position + new Vector3(0f, ProbeLift, 0f);
        if (Host.Physics.Raycast(origin, -Vector3.UnitY, m_GroundCheckDistance, mask, QueryTriggerInteraction.Ignore, out RaycastHit hit))
        {
            if (!m_IsGrounded)
            {
                landingPending = true;
                landingWasQuick = m_QuickLanding;
                landingDue = Host.Time.TimeSinceStartup + LandingDelay;
            }
            m_GroundNormal = hit.Normal;
            m_IsGrounded = true;
            applyRootMotion = true;
            m_QuickLanding = false;
            m_Jumps = 0;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            applyRootMotion = false;
        }
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (jump && !crouch && hasGroundedState && animator.GetCurrentState().IsName(GroundedState))
        {
            Jump();
        }
    }

    private void HandleAirborneMovement(bool jump)
    {
        Vector3 gravity = Host.Physics.Gravity;
        Vector3 extraGravity = (gravity * m_GravityMultiplier) - gravity;
        rigidbody.AddForce(extraGravity, ForceMode.Acceleration);
        if (m_QuickLanding && allowQuickLand)
        {
            rigidbody.AddForce(extraGravity * QuickLandGravityFactor, ForceMode.Acceleration);
        }
        if (jump && amountOfMultipleJumps > m_Jumps)
        {
            Jump();
        }
        // Only a rising character shortens the probe: one held still by a surface must find it.
        m_GroundCheckDistance = rigidbody.Velocity.Y > 0f ? RisingGroundCheckDistance : m_OrigGroundCheckDistance;
    }

    private void Jump()
    {
        Vector3 velocity = rigidbody.Velocity;
        rigidbody.Velocity = new Vector3(velocity.X, m_JumpPower, velocity.Z);
        m_IsGrounded = false;
        applyRootMotion = false;
        m_GroundCheckDistance = JumpGroundCheckDistance;
        m_Jumps++;
        onJump.Invoke();
        Emit(m_Jumps == 1 ? VelmoraEvents.CharacterJump : VelmoraEvents.CharacterSecondJump);
        if (Host.Random.Chance(FartProbability))
        {
            Emit(VelmoraEvents.CharacterFart);
        }
    }

    private void UpdateAnimator(Vector3 move)
    {
        float delta = Host.Time.DeltaTime;
        animator.SetFloat("Forward", m_ForwardAmount, ParameterDampTime, delta);
        animator.SetFloat("Turn", m_TurnAmount, ParameterDampTime, delta);
        animator.SetBool("Crouch", m_Crouching);
        animator.SetBool("OnGround", m_IsGrounded);
        if (!m_IsGrounded)
        {
            animator.SetFloat("Jump", rigidbody.Velocity.Y);
        }
        else
        {
            // Which leg leads, from where the run cycle is, so a jump can start from the right foot.
            float runCycle = ((animator.GetCurrentState().NormalizedTime + m_RunCycleLegOffset) % 1f + 1f) % 1f;
            float jumpLeg = (runCycle < 0.5f ? 1f : -1f) * m_ForwardAmount;
            animator.SetFloat("JumpLeg", jumpLeg);
        }
        animator.speed = m_IsGrounded && move.LengthSquared() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    private void RaiseLanding(bool quick)
    {
        if (quick)
        {
            onHeavyLand.Invoke();
            Emit(VelmoraEvents.CharacterQuickLandEnd);
        }
        else
        {
            onLand.Invoke();
            Emit(VelmoraEvents.CharacterLand);
        }
    }

    private void Emit(string eventName)
    {
        spatialEvent.position = Transform.Position;
        ServiceContainer.Shared.events?.Emit(eventName, spatialEvent, this);
    }
}
