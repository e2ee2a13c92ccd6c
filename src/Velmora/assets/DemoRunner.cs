using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// The demo's runner: a physics capsule that runs along +Z by itself and jumps on Space or Up, or, with the
/// autopilot on, when a ray finds an obstacle just ahead. Landing kicks up dust; running into the wall stops
/// the run with a thud and starts it again from the beginning after <see cref="restartDelay"/>.
/// </summary>
public sealed class DemoRunner : Behaviour
{
    public float runSpeed = 8f;
    public float jumpSpeed = 6.5f;
    public bool autopilot = true;

    /// <summary>Distance from the runner's centre at which the autopilot jumps for an obstacle.</summary>
    public float lookAhead = 2.4f;

    /// <summary>Height above the feet of the autopilot's ray; lower than the lowest obstacle.</summary>
    public float lookHeight = 0.3f;

    /// <summary>Distance from the centre down to the feet; a ground ray reaches a little further.</summary>
    public float halfHeight = 0.9f;
    public float restartDelay = 1f;

    /// <summary>The solid object that ends a run.</summary>
    public GameObject? wall;

    /// <summary>Played at the feet on landing.</summary>
    public ParticleEmitter? landingDust;

    private const float GroundSlack = 0.12f;
    private const int GroundMask = (1 << Layers.Terrain) | (1 << Layers.Obstacle);
    private const int ObstacleMask = 1 << Layers.Obstacle;

    private Rigidbody body = null!;
    private AudioSource voice = null!;
    private AudioClip jumpClip = null!;
    private AudioClip landClip = null!;
    private AudioClip thudClip = null!;
    private Vector3 startPosition;
    private bool jumpRequested;
    private bool wasGrounded = true;
    private float restartLeft;

    public bool IsRunning { get; private set; } = true;

    public bool IsGrounded { get; private set; }

    public int JumpCount { get; private set; }

    public int LandingCount { get; private set; }

    /// <summary>Landings on an obstacle's top rather than on the ground.</summary>
    public int BoxLandingCount { get; private set; }

    public int WallHitCount { get; private set; }

    public int RunCount { get; private set; } = 1;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{GameObject.Name} needs a Rigidbody to run.");
        voice = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        jumpClip = DemoSounds.Jump();
        landClip = DemoSounds.Land();
        thudClip = DemoSounds.Thud();
        startPosition = Transform.Position;
    }

    // Sizes the dust's particle pool now rather than on the first landing.
    protected override void Start() => landingDust?.Emit(0);

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.Space) || Host.Input.GetKeyDown(Key.Up))
        {
            // Held until the next fixed step, which may come after this frame.
            jumpRequested = true;
        }
        if (!IsRunning)
        {
            restartLeft -= Host.Time.DeltaTime;
            if (restartLeft <= 0)
            {
                Restart();
            }
        }
    }

    protected override void FixedUpdate()
    {
        Vector3 position = Transform.Position;
        IsGrounded = Host.Physics.Raycast(position, -Vector3.UnitY, out RaycastHit ground, halfHeight + GroundSlack, GroundMask)
            && body.Velocity.Y <= 0.5f;
        if (IsGrounded && !wasGrounded)
        {
            Land(ground);
        }
        wasGrounded = IsGrounded;

        Vector3 velocity = body.Velocity;
        velocity.X = 0;
        velocity.Z = IsRunning ? runSpeed : 0;
        if (IsRunning && IsGrounded && (jumpRequested || (autopilot && ObstacleAhead(position))))
        {
            velocity.Y = jumpSpeed;
            JumpCount++;
            wasGrounded = false;
            voice.PlayOneShot(jumpClip);
        }
        jumpRequested = false;
        body.Velocity = velocity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsRunning && wall is not null && ReferenceEquals(collision.GameObject, wall))
        {
            IsRunning = false;
            WallHitCount++;
            restartLeft = restartDelay;
            voice.PlayOneShot(thudClip);
        }
    }

    private bool ObstacleAhead(Vector3 position)
    {
        var origin = new Vector3(position.X, position.Y - halfHeight + lookHeight, position.Z);
        return Host.Physics.Raycast(origin, Vector3.UnitZ, out _, lookAhead, ObstacleMask);
    }

    private void Land(RaycastHit ground)
    {
        LandingCount++;
        if (ground.Collider.GameObject.Layer == Layers.Obstacle)
        {
            BoxLandingCount++;
        }
        voice.PlayOneShot(landClip, 0.8f);
        landingDust?.Play();
    }

    private void Restart()
    {
        Transform.Position = startPosition;
        body.Velocity = Vector3.Zero;
        IsRunning = true;
        wasGrounded = true;
        RunCount++;
    }
}
