using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Events;

namespace Velmora.Tests.Character;

[Collection(GameState.Name)]
public sealed class InputLatencyTests
{
    // Latency: fixed steps from the frame the input arrives in to the step that gives the jump its speed, counted
    // inclusively. Frames faster than the physics (144 Hz) often carry no step; the press must wait, not vanish.
    [Theory]
    [InlineData(Key.Space, 50)]
    [InlineData(Key.Up, 144)]
    [InlineData(Key.W, 30)]
    public void A_jump_key_gives_the_jump_speed_in_the_first_fixed_step_after_it(Key key, int framesPerSecond)
    {
        using var scene = new PlayerScene();
        scene.Host.FrameDelta = 1.0 / framesPerSecond;
        scene.Host.Step(7);

        scene.Host.Input.Tap(key);

        Assert.Equal(1, StepsUntilRising(scene));
    }

    [Theory]
    [InlineData(50)]
    [InlineData(144)]
    public void The_on_screen_jump_button_gives_the_jump_speed_in_the_first_fixed_step_after_it(int framesPerSecond)
    {
        using var scene = new PlayerScene();
        TrackControls.Build(scene.Host.Engine, scene.Controller);
        scene.Host.FrameDelta = 1.0 / framesPerSecond;
        scene.Host.Step(7);
        ScreenRect button = scene.Host.Engine.UI.Find(TrackControls.JumpButton)!.GetComponent<RectTransform>()!.ScreenRect;

        scene.Host.Input.Click(button.Center);

        Assert.Equal(1, StepsUntilRising(scene));
    }

    [Theory]
    [InlineData(Key.Down)]
    [InlineData(Key.S)]
    public void A_land_key_or_the_land_button_starts_a_quick_landing_in_the_air(Key key)
    {
        using var scene = new PlayerScene();
        TrackControls.Build(scene.Host.Engine, scene.Controller);
        scene.Host.Step();
        scene.Controller.Jump();
        scene.Host.StepFixed(5);

        scene.Host.Input.Tap(key);
        scene.Host.Step();
        scene.StepUntilGrounded();
        scene.Controller.Jump();
        scene.Host.StepFixed(5);
        scene.Host.Engine.UI.Click(TrackControls.LandButton);
        scene.Host.Step();

        Assert.Equal(2, scene.Names(VelmoraEvents.CharacterQuickLandBegin).Count);
    }

    // The jump sets the speed inside its step, so the step the jump is announced in is the one that rises.
    private static long StepsUntilRising(PlayerScene scene)
    {
        long before = scene.Step;
        scene.Host.StepUntil(() => scene.Body.Velocity.Y > 1f, maxFrames: 20);
        return scene.StepOf(VelmoraEvents.CharacterJump) - before;
    }
}
