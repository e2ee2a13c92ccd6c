/*
 * Tests the two screen transitions, a pair of panels closing over the screen and a fading image,
 * through their common base type. A blend out covers the screen and a blend in uncovers it; each
 * can be awaited as a task or started as a run that only reports completion and failure. Tests
 * spawn a transition with a chosen duration, start a blend, advance the headless host and compare
 * the state. Spawned transitions begin uncovered, with their graphics inactive.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.UI.Transitions;

namespace Velmora.Tests.UI;

public class TransitionTests
{
    public enum Kind
    {
        Clip,
        Fade,
    }

    [Theory]
    [InlineData(Kind.Clip)]
    [InlineData(Kind.Fade)]
    public void With_the_game_paused_each_blend_takes_its_duration_of_real_time(Kind kind)
    {
        using var host = HeadlessHost.Create();
        // Time scale 0 freezes scaled time, so a blend that used it would never end.
        host.Time.TimeScale = 0;
        BaseTransition transition = Spawn(host, kind, duration: 0.5f);

        Task blendOut = transition.BlendOut();
        Assert.Equal(State.BlendingOut, transition.State);
        // 0.45 s is short of the 0.5 s duration. The remaining 0.05 s plus one spare frame then
        // finishes it, without depending on exactly which frame reaches the end.
        host.Advance(0.45);
        Assert.False(blendOut.IsCompleted);
        host.Advance(0.05);
        host.Step();
        Assert.True(blendOut.IsCompletedSuccessfully);
        Assert.Equal(State.BlendedOut, transition.State);

        Task blendIn = transition.BlendIn();
        Assert.Equal(State.BlendingIn, transition.State);
        host.Advance(0.5);
        host.Step();
        Assert.True(blendIn.IsCompletedSuccessfully);
        Assert.Equal(State.BlendedIn, transition.State);
    }

    [Fact]
    public void The_clip_panels_meet_at_the_centre_when_blended_out_and_are_hidden_when_blended_in()
    {
        using var host = HeadlessHost.Create();
        var clip = (ScreenHalfClipTransition)Spawn(host, Kind.Clip, duration: 0.2f);

        // The task is discarded because this test looks at the panels and the state, not at
        // completion.
        _ = clip.BlendOut();
        host.Advance(0.3);
        Assert.Equal(State.BlendedOut, clip.State);
        Assert.True(clip.top!.GameObject.ActiveSelf && clip.bottom!.GameObject.ActiveSelf);
        Assert.Equal(0, clip.top.anchoredPosition.Y);
        Assert.Equal(0, clip.bottom.anchoredPosition.Y);
        // Both panels are anchored at half height, so the top one's lower edge and the bottom
        // one's upper edge share y = 360 and leave no gap.
        Assert.Equal(360, clip.top.ScreenRect.Bottom, 3);
        Assert.Equal(360, clip.bottom.ScreenRect.Y, 3);

        _ = clip.BlendIn();
        host.Advance(0.3);
        Assert.Equal(State.BlendedIn, clip.State);
        Assert.False(clip.top.GameObject.ActiveSelf || clip.bottom.GameObject.ActiveSelf);
        // Uncovered, each panel is shifted away from the centre by its own full height, the top
        // one up and the bottom one down.
        Assert.Equal(clip.top.Height, clip.top.anchoredPosition.Y);
        Assert.Equal(-clip.bottom.Height, clip.bottom.anchoredPosition.Y);
    }

    [Fact]
    public void The_fade_covers_fully_at_the_end_of_a_blend_out_and_hides_its_image_after_a_blend_in()
    {
        using var host = HeadlessHost.Create();
        var fade = (SmoothFadeInTransition)Spawn(host, Kind.Fade, duration: 0.2f);

        _ = fade.BlendOut();
        host.Advance(0.1);
        // Half of the 0.2 s has passed; the wide range allows for frame rounding and for easing.
        Assert.InRange(fade.imageToBlend!.Alpha, 0.3f, 0.7f);
        // Brings the total to 0.25 s, past the 0.2 s duration, so the alpha must have stopped at
        // exactly 1.
        host.Advance(0.15);
        Assert.Equal(1, fade.imageToBlend.Alpha);

        _ = fade.BlendIn();
        host.Advance(0.25);
        Assert.Equal(0, fade.imageToBlend.Alpha);
        Assert.False(fade.imageToBlend.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Kind.Clip)]
    [InlineData(Kind.Fade)]
    public void A_zero_duration_blend_ends_in_about_one_frame(Kind kind)
    {
        using var host = HeadlessHost.Create();
        BaseTransition transition = Spawn(host, kind, duration: 0);

        Task blendOut = transition.BlendOut();
        // A single step is enough at zero duration, and the blend still has to complete its task
        // and set its state.
        host.Step();
        Assert.True(blendOut.IsCompletedSuccessfully);
        Task blendIn = transition.BlendIn();
        host.Step();
        Assert.True(blendIn.IsCompletedSuccessfully);
        Assert.Equal(State.BlendedIn, transition.State);
    }

    [Fact]
    public void Starting_a_blend_stops_the_running_one_where_it_was()
    {
        using var host = HeadlessHost.Create();
        BaseTransition transition = Spawn(host, Kind.Fade, duration: 1);
        Task first = transition.BlendOut();
        // Stops the blend out at about a third of its one second, so it is still running when the
        // next one starts.
        host.Advance(0.3);

        transition.StartBlendIn();
        host.Advance(1.1);

        // The interrupted task ends as cancelled, not as completed, so an awaiting caller can tell
        // that the screen was not covered.
        Assert.True(first.IsCanceled);
        Assert.Equal(State.BlendedIn, transition.State);
    }

    [Fact]
    public void A_fade_without_its_image_fails_its_awaited_blend_and_logs_a_started_one_whose_run_is_complete()
    {
        using var host = HeadlessHost.Create();
        // No image is assigned, which makes both blends below fail.
        SmoothFadeInTransition fade = new GameObject("Fade", host.Engine).AddComponent<SmoothFadeInTransition>();

        Task awaited = fade.BlendOut();
        TransitionRun started = fade.StartBlendOut();
        host.Step();

        // The awaited blend hands its exception to the caller through the task, while the started
        // one keeps it in Failure and logs it.
        Assert.IsType<InvalidOperationException>(awaited.Exception!.GetBaseException());
        Assert.True(started.IsCompleted);
        Assert.IsType<InvalidOperationException>(started.Failure);
        Assert.True(host.Logs.Contains(Engine.Platform.LogLevel.Error, "The transition 'Fade' failed: "));
        // A failed blend out does not leave the state at BlendingOut; the fade counts as uncovered
        // again.
        Assert.Equal(State.BlendedIn, fade.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_that_loses_its_image_on_the_way_ends_once_with_the_failure(bool awaited)
    {
        using var host = HeadlessHost.Create();
        var fade = (SmoothFadeInTransition)Spawn(host, Kind.Fade, duration: 1);
        Task? blend = awaited ? fade.BlendOut() : null;
        // The default value only fills the variable in the awaited case, where it is not read.
        TransitionRun started = awaited ? default : fade.StartBlendOut();
        host.Advance(0.2);

        // The image vanishes after 0.2 s of a 1 s blend, so the failure comes from a running blend
        // and not from its start.
        fade.imageToBlend = null;
        host.Advance(0.5);

        if (blend is not null)
        {
            Assert.IsType<InvalidOperationException>(blend.Exception!.GetBaseException());
        }
        else
        {
            Assert.True(started.IsCompleted);
        }
        // Advancing 0.5 s spans many frames, so the count of 1 shows that the failure is logged
        // once and not on each frame. An awaited failure is left to its caller and logs nothing.
        Assert.Equal(awaited ? 0 : 1, host.Logs.Messages(Engine.Platform.LogLevel.Error).Count(line => line.StartsWith("The transition 'Transition' failed: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_started_blend_is_complete_when_it_ends_or_when_another_stops_it()
    {
        using var host = HeadlessHost.Create();
        BaseTransition transition = Spawn(host, Kind.Clip, duration: 0.2f);

        TransitionRun stopped = transition.StartBlendOut();
        host.Advance(0.1);
        Assert.False(stopped.IsCompleted);
        TransitionRun uncover = transition.StartBlendIn();
        // No frame passes between the two starts, so the replaced run must be complete as soon as
        // the new one begins.
        Assert.True(stopped.IsCompleted);
        // 0.15 s is short of the 0.2 s duration, and the further 0.1 s passes it.
        host.Advance(0.15);
        Assert.False(uncover.IsCompleted);
        host.Advance(0.1);

        Assert.True(uncover.IsCompleted);
        Assert.Equal(State.BlendedIn, transition.State);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_click_goes_through_the_cameras_fade_but_not_through_a_clip(bool clip, bool reachesTheButton)
    {
        using var host = HeadlessHost.Create();
        var dependencies = new ServiceContainerDependencies();
        int clicks = 0;
        host.Spawn(new Template("UI", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>();
            Button button = UIBuilder.Button("Run", root.Transform, new Vector2(400, 100), "Run", Engine.Rendering.Color.White);
            button.OnClick += () => clicks++;
            // Built after the button under the same root, and filling in the dependencies from
            // which the transition under test is taken.
            Assets.ScreenTransitions.Build(root.Transform, dependencies);
        }));
        BaseTransition transition = clip ? dependencies.clipTransition! : dependencies.smoothTransition!;
        transition.StartBlendOut();
        host.Advance(1.2);
        Assert.Equal(State.BlendedOut, transition.State);

        // The click's result is ignored; the counter shows whether it got through the covering
        // graphic to the button.
        host.Engine.UI.Click("Run");

        Assert.Equal(reachesTheButton ? 1 : 0, clicks);
    }

    /// <summary>
    /// Builds one transition on a full-size canvas and sets its references and duration inside the
    /// template, before the spawned object is handed back.
    /// </summary>
    private static BaseTransition Spawn(HeadlessHost host, Kind kind, float duration)
    {
        GameObject root = host.Spawn(new Template("Transition", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>();
            if (kind == Kind.Clip)
            {
                ScreenHalfClipTransition clip = root.AddComponent<ScreenHalfClipTransition>();
                // Pivot 0 puts the top panel's lower edge on the anchor line and pivot 1 the
                // bottom panel's upper edge, so at offset 0 they meet. The rest offsets of 400 and
                // -400 equal the panel height, which is the uncovered position.
                clip.top = Half(root, "Top", pivotY: 0, restY: 400);
                clip.bottom = Half(root, "Bottom", pivotY: 1, restY: -400);
                clip.duration = duration;
            }
            else
            {
                SmoothFadeInTransition fade = root.AddComponent<SmoothFadeInTransition>();
                fade.imageToBlend = UIBuilder.Image("Fade", root.Transform, Vector2.Zero, Engine.Rendering.Color.Black);
                fade.imageToBlend.GameObject.SetActive(false);
                fade.duration = duration;
            }
        }));
        return root.GetComponent<BaseTransition>()!;
    }

    /// <summary>
    /// The anchors run across the full width at half height, so the size adds 0 to the width and
    /// fixes the height at 400.
    /// </summary>
    private static RectTransform Half(GameObject root, string name, float pivotY, float restY)
    {
        RectTransform half = UIBuilder.Rect(name, root.Transform, new Vector2(0, 400));
        half.anchorMin = new Vector2(0, 0.5f);
        half.anchorMax = new Vector2(1, 0.5f);
        half.pivot = new Vector2(0.5f, pivotY);
        half.anchoredPosition = new Vector2(0, restY);
        half.GameObject.AddComponent<Image>();
        half.GameObject.SetActive(false);
        return half;
    }
}
