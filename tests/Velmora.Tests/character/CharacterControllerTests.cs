/*
 * Checks the debug jump button from layout to animator: it is clicked at its on-screen centre, and
 * the animator's parameters are read a frame later.
 */
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Tests.Character;

public sealed class CharacterControllerTests
{
    [Fact]
    public void The_debug_jump_button_sits_at_50_50_and_drives_the_animator()
    {
        using var host = HeadlessHost.Create();
        var character = new GameObject("Debug Character", host.Engine);
        Animator animator = character.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            parameters = [AnimatorParameter.Trigger("JumpTrigger"), AnimatorParameter.Int("Jumping")],
            layers = [new AnimatorLayer { states = [new AnimatorState { name = "Idle" }] }],
        };
        CharacterController debug = character.AddComponent<CharacterController>();
        debug.animator = animator;
        // The fraction tells truncation from rounding: 5.9 must reach the integer parameter as 5,
        // not 6.
        debug.jumpFactor = 5.9f;
        host.Step(2);

        ScreenRect rect = debug.JumpButton!.GetComponent<RectTransform>()!.ScreenRect;
        // The click goes through the input at the button's real place, (150, 75) for the expected
        // rectangle, rather than calling the handler.
        host.Input.Click(rect.Center);
        host.Step();

        Assert.Equal((50f, 50f, 200f, 50f), (rect.X, rect.Y, rect.Width, rect.Height));
        Assert.True(animator.IsTriggerSet("JumpTrigger"));
        Assert.Equal(5, animator.GetInteger("Jumping"));
    }
}
