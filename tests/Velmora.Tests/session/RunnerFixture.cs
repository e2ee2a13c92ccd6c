/*
 * Sets up the scene the session and HUD tests run in: a headless host, a floor and one spawned
 * player. The constructor lays the floor and then spawns the player from a template, whose
 * callback adds the components and fills Motor and Controller. Tests then move time on through
 * Host, send run events through Play, and dispose the fixture to dispose the host.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Events;

namespace Velmora.Tests.Session;

/// <summary>
/// A character on a long flat floor whose run animation moves it forward at <see cref="Speed"/>; its jumps are
/// small hops.
/// </summary>
internal sealed class RunnerFixture : IDisposable
{
    public const float Speed = 12f;

    /// <summary>
    /// With controller false, Controller stays null; with body false, the template adds no
    /// Rigidbody.
    /// </summary>
    public RunnerFixture(bool body = true, bool controller = true)
    {
        GameObject floor = new("Floor", Host.Engine) { Layer = Layers.Terrain };
        // The box is 1 high around y -0.5, so its top lies at y 0. It is 500 long around z 200 and
        // reaches from -50 to 450, about 37 seconds of running from the start at 12 units a
        // second.
        floor.Transform.Position = new Vector3(0, -0.5f, 200);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 500);

        Player = Host.Spawn(new Template("Runner", root =>
        {
            root.Transform.Position = new Vector3(0, 0.5f, 0);
            if (body)
            {
                root.AddComponent<Rigidbody>();
            }
            root.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            // The state takes its name from the motor's own constant, so the two cannot drift
            // apart. Its root velocity is what carries the character forward.
            root.AddComponent<Animator>().controller = new AnimatorController
            {
                parameters =
                [
                    AnimatorParameter.Float("Forward"), AnimatorParameter.Float("Turn"), AnimatorParameter.Float("Jump"), AnimatorParameter.Float("JumpLeg"),
                    AnimatorParameter.Bool("Crouch"), AnimatorParameter.Bool("OnGround"), AnimatorParameter.Bool("Dead"),
                ],
                layers = [new AnimatorLayer { states = [new AnimatorState { name = ThirdPersonCharacter.GroundedState, rootVelocity = new Vector3(0, 0, Speed) }] }],
            };
            // Added after the collider and the animator, so both are present when the motor
            // arrives.
            Motor = root.AddComponent<ThirdPersonCharacter>();
            Motor.m_JumpPower = 4f;
            if (controller)
            {
                Controller = root.AddComponent<ThirdPersonCharacterControllerGUI>();
            }
        }));
    }

    /// <summary>
    /// Initialised before the constructor body runs, which already needs Host.Engine for the floor.
    /// </summary>
    public HeadlessHost Host { get; } = HeadlessHost.Create();

    public GameObject Player { get; }

    public ThirdPersonCharacter Motor { get; private set; } = null!;

    public ThirdPersonCharacterControllerGUI? Controller { get; private set; }

    public Rigidbody? Body => Player.GetComponent<Rigidbody>();

    /// <summary>A wall across the floor at <paramref name="z"/>.</summary>
    public void PlaceObstacle(float z)
    {
        GameObject wall = new("Wall", Host.Engine) { Layer = Layers.Obstacle };
        // The wall stands from y 0 to 2 and half a unit either side of z. It is as wide as the
        // floor, so there is no way round it.
        wall.Transform.Position = new Vector3(0, 1, z);
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 2, 1);
    }

    /// <summary>Plays one event of a run as the game would send it: "close", "fly", "crash", "land" or "heavy".</summary>
    public void Play(string step)
    {
        // The first three steps travel through the engine's UI events, the last two invoke the
        // motor's own. An unknown name throws, so a typo in test data fails the test.
        switch (step)
        {
            case "close":
                Host.Engine.UIEvents.Send(UIGameEvents.CloseContactWithObstacle);
                break;
            case "fly":
                Host.Engine.UIEvents.Send(UIGameEvents.FlyOverObstacle);
                break;
            case "crash":
                Host.Engine.UIEvents.Send(UIGameEvents.GameOver);
                break;
            case "land":
                Motor.onLand.Invoke();
                break;
            case "heavy":
                Motor.onHeavyLand.Invoke();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(step), step, "not a run event");
        }
    }

    public void Dispose() => Host.Dispose();
}
