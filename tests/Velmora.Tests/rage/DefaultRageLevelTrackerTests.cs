/*
 * Tests how the tracker moves between six rage rungs as their progress overflows or runs empty.
 * Scene events such as a hit marker raise the current rung, host frames drain it, and the tracker
 * disables one rung and enables its neighbour. Rungs and tracker write to one shared log, so the
 * tests check the order of calls as well as the result. Tests clear that log after their setup and
 * before the step they examine.
 */
using R3;
using Velmora.RageLevels;

namespace Velmora.Tests.Rage;

public sealed class DefaultRageLevelTrackerTests : IDisposable
{
    private readonly RageScene scene = new();
    private readonly List<string> log = [];
    private readonly List<LoggedRageLevel> levels;
    private readonly DefaultRageLevelTracker tracker;

    public DefaultRageLevelTrackerTests()
    {
        levels = LoggedRageLevel.Ladder(scene.Events, log);
        tracker = scene.Tracker([.. levels]);
        LoggedRageLevel.Follow(tracker, log);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Enabling_announces_rung_0_before_enabling_it()
    {
        tracker.Enable();
        // Enabling twice must act once: the log holds a single announcement and a single enable.
        tracker.Enable();

        Assert.Equal(["OnLevelChange - 0", "Enable 0"], log);
        Assert.Equal([0, 1, 2, 3, 4, 5], levels.Select(l => l.Level));
        Assert.Same(levels[0], tracker.CurrentLevel);
        Assert.Equal(0, tracker.HighestReachedLevel);
        Assert.True(tracker.IsEnabled);
    }

    [Fact]
    public void A_bump_to_1_05_climbs_in_the_same_call_carrying_the_overflow_and_leaving_0_99_behind()
    {
        tracker.Enable();
        log.Clear();
        // A hit marker adds 0.25, so 0.8 becomes 1.05: rung 1 starts with the 0.05 above one, and
        // rung 0 is set to 0.99, ready for a later drop.
        levels[0].SetProgress(0.8f);

        scene.HitMarker();

        Assert.Equal(["OnBump 0", "OnReachedOne 0", "Disable 0", "Enable 1", "OnLevelChange 0 1"], log);
        Assert.Same(levels[1], tracker.CurrentLevel);
        Assert.Equal(0.05f, levels[1].Progress, 0.0001f);
        Assert.Equal(0.99f, levels[0].Progress);
        Assert.Equal(1, tracker.HighestReachedLevel);
        Assert.False(levels[0].IsEnabled);
        Assert.True(levels[1].IsEnabled);
    }

    [Fact]
    public void The_top_rung_caps_its_progress_at_1_01_without_a_change()
    {
        tracker.Enable();
        ClimbTo(5);
        log.Clear();
        // The first hit gives 0.9 + 0.25 = 1.15, cut to 1.01; the second gives 1.26, cut again.
        // Both still report reaching one.
        levels[5].SetProgress(0.9f);

        scene.HitMarker();
        scene.HitMarker();

        Assert.Equal(["OnBump 5", "OnReachedOne 5", "OnBump 5", "OnReachedOne 5"], log);
        Assert.Equal(1.01f, levels[5].Progress);
        Assert.Equal(5, tracker.HighestReachedLevel);
    }

    [Fact]
    public void Rung_0_never_drops_when_it_sinks_to_zero()
    {
        tracker.Enable();
        log.Clear();

        // Rung 0 starts empty, and five frames report zero just once.
        scene.Host.Step(5);

        Assert.Equal(["OnReachedZero 0"], log);
        Assert.Same(levels[0], tracker.CurrentLevel);
    }

    [Fact]
    public void An_empty_rung_drops_at_once_outside_any_sequence_and_the_rung_below_resumes_from_0_99()
    {
        tracker.Enable();
        ClimbTo(2);
        log.Clear();
        // Fast enough to drain the 0.15 left over from the climb within a single frame.
        levels[2].DecreaseRatio = 100;

        scene.Host.Step();

        Assert.Equal(["OnReachedZero 2", "Disable 2", "Enable 1", "OnLevelChange 2 1"], log);
        Assert.Equal(0.99f, levels[1].Progress);
        Assert.Equal(2, tracker.HighestReachedLevel);
    }

    [Fact]
    public void An_empty_rung_drops_only_when_the_character_leaves_a_sequence_while_it_is_still_empty()
    {
        tracker.Enable();
        ClimbTo(2);
        scene.InSequence(true);
        levels[2].DecreaseRatio = 100;
        scene.Host.Step();
        Assert.Equal(0f, levels[2].Progress);
        // With the decay stopped, the hit lifts the rung off zero, so leaving the sequence finds
        // it no longer empty and keeps it.
        levels[2].DecreaseRatio = 0;
        scene.HitMarker();

        scene.InSequence(false);
        Assert.Same(levels[2], tracker.CurrentLevel);

        scene.InSequence(true);
        levels[2].DecreaseRatio = 100;
        scene.Host.Step();
        Assert.Same(levels[2], tracker.CurrentLevel);
        log.Clear();
        scene.InSequence(false);

        Assert.Equal(["Disable 2", "Enable 1", "OnLevelChange 2 1"], log);
        Assert.Same(levels[1], tracker.CurrentLevel);
    }

    [Fact]
    public void Rungs_added_after_enabling_are_ignored()
    {
        tracker.Enable();
        var late = new LoggedRageLevel(scene.Events, log);

        tracker.Add(late);
        ClimbTo(5);
        // A coin takes this past one again. Had the late rung joined the ladder, the tracker would
        // climb to it instead of capping rung 5.
        levels[5].SetProgress(1.5f);
        scene.Collect();

        Assert.Equal(0, late.Level);
        Assert.Same(levels[5], tracker.CurrentLevel);
        Assert.Equal(1.01f, levels[5].Progress);
    }

    [Fact]
    public void Disabling_announces_the_end_before_the_current_rung_is_disabled()
    {
        tracker.Enable();
        ClimbTo(1);
        var seen = new List<int?>();
        using IDisposable watching = tracker.CurrentAndNewRageLevelsRx().Subscribe(level => seen.Add(level?.Level));
        log.Clear();

        tracker.Disable();
        tracker.Disable();
        scene.HitMarker();

        Assert.Equal(["OnLevelChange 1 -", "Disable 1"], log);
        // The stream gives the current rung on subscription, then null once the tracker is
        // disabled, although CurrentLevel keeps the last rung.
        Assert.Equal([1, null], seen);
        Assert.False(tracker.IsEnabled);
        Assert.Same(levels[1], tracker.CurrentLevel);
    }

    /// <summary>
    /// Climbs one rung per pass: 0.9 + 0.25 = 1.15 overflows and carries 0.15 upward. The tracker
    /// must be enabled, since hits do nothing otherwise and the loop would not end. For the same
    /// reason the target may not exceed 5, the top rung.
    /// </summary>
    private void ClimbTo(int rung)
    {
        while (tracker.CurrentLevel.Level < rung)
        {
            levels[tracker.CurrentLevel.Level].SetProgress(0.9f);
            scene.HitMarker();
        }
    }
}
