using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.UI;

namespace Velmora;

/// <summary>
/// A stand-in player for the test track: it presses the main menu's run button if nobody has after <see cref="startDelay"/>, jumps
/// through the controller when a ray along the ground meets an obstacle ahead, and revives the character a moment
/// after a crash. A switches its jumping off and on.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public ThirdPersonCharacterControllerGUI? controller;
    public ThirdPersonCharacter? character;
    public Rigidbody? body;

    /// <summary>Real seconds the menu's run button waits for a player before the autopilot presses it.</summary>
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
            // The delay counts while the menu's run button is there to press, so a player always gets that long.
            if (MenuRunButton() is { interactable: true } run)
            {
                waited += Host.Time.UnscaledDeltaTime;
                if (waited >= startDelay)
                {
                    run.Click();
                }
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

    private ReviveView? ReviveScreen() => Find<ReviveView>(includeInactive: true);

    /// <summary>The run button of the main menu on screen, pressed as a player would press it.</summary>
    private Button? MenuRunButton() => Find<MainMenuViewController>(includeInactive: false)?.runButton;

    /// <summary>The screens live with the services, kept across scenes, or beside the track.</summary>
    private T? Find<T>(bool includeInactive) where T : Component
    {
        foreach (Scene scene in Host.Scenes.LoadedScenes.Append(Host.Scenes.KeepScene))
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.GetComponentInChildren<T>(includeInactive) is { } found)
                {
                    return found;
                }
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
