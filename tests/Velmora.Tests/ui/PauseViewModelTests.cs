/*
 * Checks how PauseViewModel ramps the host's time scale down when its view shows and up again on
 * Resume, and what each answer to its main menu question does. The ramps last half a second of
 * real time, so the tests advance the host in parts and read TimeScale in between. The exit tests
 * start from a time scale of 0, answer through the fixture's scripted popups and compare the order
 * of entries in its log. The view model is disposed before the fixture whose host it uses.
 */
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.UI;

namespace Velmora.Tests.UI;

[Collection(ProcessStatics.Name)]
public sealed class PauseViewModelTests : IDisposable
{
    private readonly RunFlowFixture flow;
    private readonly PauseViewModel pause;

    public PauseViewModelTests()
    {
        ProcessStatics.Reset();
        flow = new RunFlowFixture();
        pause = new PauseViewModel(0.5f, flow.Host.Engine, flow.Popups, flow.Sessions, flow.Clip, flow.Shuffler);
    }

    public void Dispose()
    {
        pause.Dispose();
        flow.Dispose();
        ProcessStatics.Reset();
    }

    private float TimeScale => flow.Host.Time.TimeScale;

    /// <summary>
    /// Halfway through the 0.5 s ramp the scale is 0.5. A start of 0.02 gives 0.5 too, so the ramp
    /// begins at full speed whatever the current scale; 0.01 and 0 count as already stopped and are
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.02f, 0.5f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0f, 0f)]
    public void Showing_slows_the_game_to_a_stop_over_real_time_unless_it_is_already_stopped(float before, float afterAQuarterSecond)
    {
        flow.Host.Time.TimeScale = before;
        pause.ViewWillShow();
        flow.Host.Advance(0.25);
        Assert.Equal(afterAQuarterSecond, TimeScale, 3);
        flow.Host.Advance(0.3);
        Assert.Equal(before <= PauseViewModel.PausedTimeScale ? before : 0f, TimeScale);
    }

    [Fact]
    public void Resume_during_the_slow_down_aborts_it_and_runs_the_whole_speed_up_from_a_standstill()
    {
        pause.ViewWillShow();
        flow.Host.Advance(0.25);
        pause.Resume();
        // The slow-down had only come to about 0.5, yet one frame after Resume the scale must be
        // near 0. A speed-up that continued from the current scale would fail here.
        flow.Host.Step();
        Assert.InRange(TimeScale, 0f, 0.05f);
        flow.Host.Advance(0.25);
        Assert.Equal(0.5f, TimeScale, 1);
        flow.Host.Advance(0.3);
        Assert.Equal(1f, TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slow_down_or_speed_up_stops_once_something_else_sets_the_time_scale(bool slowingDown)
    {
        if (slowingDown)
        {
            pause.ViewWillShow();
        }
        else
        {
            flow.Host.Time.TimeScale = 0;
            pause.Resume();
        }
        flow.Host.Advance(0.25);
        // Sets the scale from outside halfway through a ramp. A ramp that kept writing would pull
        // it off 1 in the frames sampled below.
        flow.Host.Time.TimeScale = 1;

        var scales = new List<float>();
        for (int frame = 0; frame < 20; frame++)
        {
            flow.Host.Step();
            scales.Add(TimeScale);
        }
        Assert.All(scales, scale => Assert.Equal(1f, scale));
    }

    [Fact]
    public void No_leaves_the_run_paused_and_untouched()
    {
        flow.Host.Time.TimeScale = 0;
        pause.MainMenu();
        (string text, string yes, _, string no, Action? pressNo, bool vertical) = Assert.Single(flow.Popups.shown);
        Assert.Equal(("Do you want to stop current round and exit to main menu?", "Yes", "No", false), (text, yes, no, vertical));
        // No has no callback, so pressing it changes neither the time scale nor the session.
        Assert.Null(pressNo);
        flow.Popups.PressSecond();
        flow.Host.Step(3);

        Assert.Equal(0f, TimeScale);
        Assert.Empty(flow.Log);
        Assert.True(flow.Session.CoinsCounter.IsEnabled);
    }

    [Fact]
    public void Yes_ends_the_run_without_uploading_and_reloads_the_scene_behind_the_clip_at_normal_speed()
    {
        flow.Host.Time.TimeScale = 0;
        var scales = new List<float>();
        // Samples the scale at the moment ResetUI is sent, which shows that normal speed is back
        // before the reload and not just at the end.
        flow.Host.Engine.UIEvents.Subscribe(UIGameEvents.ResetUI, () => scales.Add(TimeScale));
        pause.MainMenu();
        // Yes is pressed twice, and the log must still hold a single exit sequence.
        flow.Popups.PressFirst();
        flow.Popups.PressFirst();
        flow.Host.Step(3);

        Assert.Equal(["ended", "out", UIGameEvents.ResetUI, "reload", "in"], flow.Log);
        Assert.Equal([1f], scales);
        Assert.Empty(flow.Leaderboard.Scores);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void A_failed_reload_still_sets_the_time_scale_back_and_uncovers_the_screen_and_is_logged()
    {
        flow.Host.Time.TimeScale = 0;
        // The reload now throws. The "in" entry must still follow "reload", or the clip would go
        // on covering the screen.
        flow.Shuffler.failure = new InvalidOperationException("no track");
        pause.MainMenu();
        flow.Popups.PressFirst();
        flow.Host.Step(3);

        Assert.Equal(["ended", "out", UIGameEvents.ResetUI, "reload", "in"], flow.Log);
        Assert.Equal(1f, TimeScale);
        Assert.Contains(flow.Host.Logs.Messages(LogLevel.Error), line => line.StartsWith("The sequence 'ExitToMainMenu' failed: System.InvalidOperationException: no track", StringComparison.Ordinal));
    }
}
