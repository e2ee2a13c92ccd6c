using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.UI;

namespace Velmora;

/// <summary>
/// A stand-in player for the test track: it starts the run if nobody has after <see cref="startDelay"/>, jumps
/// through the controller when a ray along the ground meets an obstacle ahead, and revives the character a moment
/// after a crash. A switches its jumping off and on.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public ThirdPersonCharacterControllerGUI? controller;
    public ThirdPersonCharacter? character;
    public Rigidbody? body;

    /// <summary>The UI message that starts the run, as the menu's run button sends it.</summary>
    public string startMessage = "";

    /// <summary>Real seconds the menu waits for a player before the run starts by itself.</summary>
    public float startDelay = 2f;

    /// <summary>Scaled seconds a crashed character lies before the autopilot revives it.</summary>
    public float reviveDelay = 1f;

    /// <summary>Height above the feet of the ray; below the lowest obstacle.</summary>
    public float lookHeight = 0.3f;

    /// <summary>Seconds of running ahead the ray covers, so the take-off point moves out with the speed.</summary>
    public float lookTime = 0.35f;

    public bool jumping = true;

    private ReviveView? reviveScreen;
    private double waited;
    private double deadFor;

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.A))
        {
            jumping = !jumping;
        }
        if (controller is null)
        {
            return;
        }
        if (!controller.IsRunning)
        {
            waited += Host.Time.UnscaledDeltaTime;
            if (waited >= startDelay && startMessage.Length > 0)
            {
                Host.UIEvents.Send(startMessage);
            }
            return;
        }
        deadFor = controller.IsDead ? deadFor + Host.Time.DeltaTime : 0;
        if (deadFor >= reviveDelay)
        {
            deadFor = 0;
            // Where the run has a revive screen, revive through it as a player would, and not once the revive was declined.
            ReviveView? screen = reviveScreen is { IsDestroyed: false } known ? known : reviveScreen = ReviveScreen();
            if (screen is null)
            {
                controller.Revive();
            }
            else if (screen is { IsActiveAndEnabled: true, ViewModel: { } revive })
            {
                revive.ReviveForCoins();
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (jumping && controller is { IsRunning: true, IsDead: false } && character is { IsAirborne: false } && ObstacleAhead())
        {
            controller.Jump();
        }
    }

    private ReviveView? ReviveScreen()
    {
        foreach (GameObject root in Host.Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponentInChildren<ReviveView>(includeInactive: true) is { } screen)
            {
                return screen;
            }
        }
        return null;
    }

    private bool ObstacleAhead()
    {
        Vector3 position = Transform.Position;
        float speed = MathF.Max(0f, body?.Velocity.Z ?? 0f);
        var origin = new Vector3(position.X, position.Y + lookHeight, position.Z);
        return Host.Physics.Raycast(origin, Vector3.UnitZ, (speed * lookTime) + PlayerTemplate.CapsuleRadius, Layers.MaskOf(Layers.Obstacle), QueryTriggerInteraction.Ignore, out _);
    }
}
