using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>
/// Makes its object move under physics (dynamic) or under the game's control (kinematic), carrying the colliders
/// of its object and children. The body is read back into the transform after every step; a transform moved by
/// the game is taken over before the next one.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool isKinematic;
    public bool useGravity = true;
    public RigidbodyConstraints constraints;
    public float mass = 1f;

    /// <summary>Surface friction; a pair uses the larger of its two bodies. Zero keeps a set speed exact.</summary>
    public float friction;

    public CollisionDetectionMode collisionDetectionMode;

    /// <summary>How the body is drawn between steps; physics, triggers and game code always see the stepped pose.</summary>
    public RigidbodyInterpolation interpolation;

    private Vector3 velocity;
    private Vector3 pendingForce;
    private Vector3 pendingAcceleration;
    private Vector3 pendingImpulse;
    private Vector3 pendingVelocityChange;

    public Rigidbody()
    {
        BeginCollide = OnBeginCollide;
    }

    /// <summary>Linear velocity in world space, metres per second.</summary>
    public Vector3 Velocity
    {
        get
        {
            ThrowIfDestroyed();
            return Body is null ? velocity : Body.Velocity;
        }
        set
        {
            ThrowIfDestroyed();
            velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>
    /// Adds a push that the next physics step applies, on top of any others added before it; a kinematic body
    /// ignores it. Forces and accelerations act over that one step.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        ThrowIfDestroyed();
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>
    /// Where the body is drawn this frame: between its last two physics poses when it interpolates, else (or
    /// once the game has moved it since the last step) where its transform is.
    /// </summary>
    public Vector3 DrawnPosition => Interpolating ? Vector3.Lerp(FromPosition, ToPosition, Host.Time.FixedStepFraction) : Transform.Position;

    /// <inheritdoc cref="DrawnPosition"/>
    public Quaternion DrawnRotation => Interpolating ? Quaternion.Slerp(FromRotation, ToRotation, Host.Time.FixedStepFraction) : Transform.Rotation;

    internal RigidBody? Body { get; set; }

    /// <summary>The pose before and after the last step, for drawing between them.</summary>
    internal Vector3 FromPosition { get; set; }

    internal Vector3 ToPosition { get; set; }

    internal Quaternion FromRotation { get; set; } = Quaternion.Identity;

    internal Quaternion ToRotation { get; set; } = Quaternion.Identity;

    /// <summary>Set once a step has given the body two poses; cleared when it leaves the world.</summary>
    internal bool HasSteppedPoses { get; set; }

    private bool Interpolating =>
        interpolation == RigidbodyInterpolation.Interpolate && HasSteppedPoses && Body is not null && Transform.LocalToWorld == SyncedPose;

    /// <summary>The colliders that are shapes of the body, in the order they were attached.</summary>
    internal List<Collider> Colliders { get; } = [];

    internal Action<Arbiter> BeginCollide { get; }

    internal Matrix4x4 SyncedPose { get; set; }

    /// <summary>The pose before the running step, to restore frozen axes and to see whether the body moved.</summary>
    internal JVector HeldPosition { get; set; }

    internal JQuaternion HeldOrientation { get; set; }

    internal bool AppliedKinematic { get; set; }

    internal bool AppliedGravity { get; set; }

    internal RigidbodyConstraints AppliedConstraints { get; set; }

    internal float AppliedMass { get; set; }

    internal float AppliedFriction { get; set; }

    internal CollisionDetectionMode AppliedDetection { get; set; }

    /// <summary>The velocity to give a body created when this rigidbody is enabled again.</summary>
    internal Vector3 StoredVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>The change of velocity the pushes added since the last step make over a step of <paramref name="deltaTime"/>; they are then spent.</summary>
    internal Vector3 TakePendingVelocityChange(float deltaTime)
    {
        float inverseMass = 1f / MathF.Max(mass, 1e-4f);
        Vector3 change = ((pendingForce * inverseMass) + pendingAcceleration) * deltaTime + (pendingImpulse * inverseMass) + pendingVelocityChange;
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        return isKinematic ? Vector3.Zero : change;
    }

    /// <summary>
    /// Maps a world placement under this body from where physics has it to where the body is drawn: identity
    /// unless the body is drawn elsewhere.
    /// </summary>
    internal Matrix4x4 DrawCorrection()
    {
        if (!Interpolating)
        {
            return Matrix4x4.Identity;
        }
        float fraction = Host.Time.FixedStepFraction;
        var drawn = Vector3.Lerp(FromPosition, ToPosition, fraction);
        var drawnRotation = Quaternion.Slerp(FromRotation, ToRotation, fraction);
        var correction = Matrix4x4.CreateTranslation(-ToPosition);
        if (drawnRotation != ToRotation)
        {
            correction *= Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(ToRotation)) * Matrix4x4.CreateFromQuaternion(drawnRotation);
        }
        return correction * Matrix4x4.CreateTranslation(drawn);
    }

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);

    private void OnBeginCollide(Arbiter arbiter) => Host.Physics.RecordContact(this, arbiter);

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new ObjectDestroyedException(GameObject.Name);
        }
    }
}
