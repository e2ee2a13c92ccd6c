using System.Numerics;
using Velmora.Engine.Animation;

namespace Velmora;

/// <summary>
/// The player's animator controller as data: a looping run cycle ("Grounded") whose root motion is the running
/// speed and whose footfalls raise "Footstep", an airborne loop, and a "Dead" pose any state falls into.
/// </summary>
public static class PlayerAnimator
{
    public const string Name = "Player";
    public const string AirborneState = "Airborne";
    public const string DeadState = "Dead";
    public const string FootstepEvent = "Footstep";

    /// <summary>Forward speed of the run cycle at playback speed 1, metres per second; a rung's multiplier scales it.</summary>
    public const float RunSpeed = 6f;

    /// <summary>Seconds of one run cycle (two footfalls) at playback speed 1.</summary>
    public const float RunCycleLength = 0.7f;

    public static AnimatorController Create() => new()
    {
        name = Name,
        parameters =
        [
            AnimatorParameter.Float("Forward"),
            AnimatorParameter.Float("Turn"),
            AnimatorParameter.Bool("Crouch"),
            AnimatorParameter.Bool("OnGround"),
            AnimatorParameter.Float("Jump"),
            AnimatorParameter.Float("JumpLeg"),
            AnimatorParameter.Bool("Dead"),
        ],
        layers =
        [
            new AnimatorLayer
            {
                defaultState = ThirdPersonCharacter.GroundedState,
                states =
                [
                    new AnimatorState
                    {
                        name = ThirdPersonCharacter.GroundedState,
                        length = RunCycleLength,
                        rootVelocity = new Vector3(0f, 0f, RunSpeed),
                        rootVelocityParameter = "Forward",
                        events = [new AnimationEventMarker(FootstepEvent, 0.25f), new AnimationEventMarker(FootstepEvent, 0.75f)],
                    },
                    // The same forward motion as the run: the step that lands moves by it, at the rung's speed.
                    new AnimatorState
                    {
                        name = AirborneState,
                        length = 1f,
                        rootVelocity = new Vector3(0f, 0f, RunSpeed),
                        rootVelocityParameter = "Forward",
                    },
                    new AnimatorState { name = DeadState, length = 0.35f, loop = false },
                ],
                transitions =
                [
                    new AnimatorTransition { to = DeadState, conditions = [Is("Dead", true)] },
                    new AnimatorTransition { from = DeadState, to = ThirdPersonCharacter.GroundedState, conditions = [Is("Dead", false), Is("OnGround", true)] },
                    new AnimatorTransition { from = DeadState, to = AirborneState, conditions = [Is("Dead", false), Is("OnGround", false)] },
                    new AnimatorTransition { from = ThirdPersonCharacter.GroundedState, to = AirborneState, conditions = [Is("OnGround", false)] },
                    new AnimatorTransition { from = AirborneState, to = ThirdPersonCharacter.GroundedState, conditions = [Is("OnGround", true)] },
                ],
            },
        ],
    };

    private static AnimatorCondition Is(string parameter, bool value) =>
        new() { parameter = parameter, mode = value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot };
}
