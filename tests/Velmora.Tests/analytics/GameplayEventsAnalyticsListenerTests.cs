/*
 * Plays runs through the session manager and the game's event bus and reads back what the
 * analytics listener wrote to the file. The constructor resets the process-wide state, builds the
 * scene and its sessions, and enables the listener before any session exists. The tests then begin
 * and end sessions, emit game events, and compare names, order and counts.
 */
using Velmora.Events;
using Velmora.UI;
using Velmora.Services;
using Velmora.Services.Analytics;
using Velmora.Tests.Rage;

namespace Velmora.Tests.Analytics;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters because this class
/// resets state shared by the whole process.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class GameplayEventsAnalyticsListenerTests : IDisposable
{
    private const string Gameplay = "round, distance, markers, marker_hits, marker_misses, marker_hits_ratio, rage_level, max_rage_level_in_round, revives";
    private const string Performance = "perf_frames_count, perf_ft_mean, perf_ft_variance, perf_ft_std_dev, perf_ft_outliers_1_std_dev, perf_ft_outliers_2_std_dev, perf_ft_outliers_3_std_dev";

    private readonly RageScene scene;
    private readonly RunSessionManager sessions;

    public GameplayEventsAnalyticsListenerTests()
    {
        ProcessStatics.Reset();
        scene = new RageScene();
        sessions = scene.Sessions();
        var analytics = new Services.Analytics.Analytics([new SdkAnalytics(new AnalyticsSdk(Folder, scene.Host.Time))]);
        var listener = new GameplayEventsAnalyticsListener(sessions, analytics, scene.Events);
        listener.Enable();
        // Enabling twice must not subscribe twice; otherwise each event below would be reported
        // two times.
        listener.Enable();
    }

    public void Dispose()
    {
        // The scene goes first, so that nothing it does while closing is left behind in the state
        // reset after it.
        scene.Dispose();
        ProcessStatics.Reset();
    }

    private string Folder => scene.Host.Engine.Application.PersistentDataPath;

    [Fact]
    public async Task Two_runs_report_their_rounds_and_every_event_with_the_counts_from_just_before_it()
    {
        RunSession first = sessions.InitializeNewSession(scene.Player);
        first.Begin();
        for (int i = 0; i < 5; i++)
        {
            scene.HitMarker();
        }
        scene.Events.Emit(VelmoraEvents.CharacterRevives, new ReviveEvent { reviveFor = ReviveFor.Coins }, null);
        scene.Events.Emit(VelmoraEvents.CharacterMissMarker, null, null);
        // These three frames are the perf_frames_count=3 that the obstacle hit reports.
        scene.Host.Step(3);
        scene.Events.Emit(VelmoraEvents.CharacterCrash, null, null);
        await first.EndAsync(uploadScores: false);
        RunSession second = sessions.InitializeNewSession(scene.Player);
        second.Begin();
        await second.EndAsync(uploadScores: false);

        List<string> events = AnalyticsFile.Events(Folder);
        Assert.Equal(
            ["level_start", "marker_hit", "marker_hit", "marker_hit", "marker_hit", "marker_hit", "revive", "marker_miss", "obstacle_hit", "level_end", "level_start", "level_end"],
            events.Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)]));
        Assert.Equal("level_start: round=0", events[0]);
        // The first hit reports zero markers because the counts are from before it; 0 of 0 makes
        // the ratio NaN. The fifth likewise reports 4 hits.
        Assert.Equal("marker_hit: round=0, distance=0, markers=0, marker_hits=0, marker_misses=0, marker_hits_ratio=NaN, rage_level=0, max_rage_level_in_round=0, revives=0", events[1]);
        Assert.Equal("marker_hit: round=0, distance=0, markers=4, marker_hits=4, marker_misses=0, marker_hits_ratio=1, rage_level=1, max_rage_level_in_round=1, revives=0", events[5]);
        Assert.Equal("revive: round=0, distance=0, markers=5, marker_hits=5, marker_misses=0, marker_hits_ratio=1, rage_level=1, max_rage_level_in_round=1, revives=0", events[6]);
        // The revive itself reported revives=0, and the next event is the first to show 1.
        Assert.StartsWith("marker_miss: round=0, distance=0, markers=5, marker_hits=5, marker_misses=0, marker_hits_ratio=1, rage_level=1, max_rage_level_in_round=1, revives=1", events[7], StringComparison.Ordinal);
        Assert.Equal(Gameplay + ", " + Performance, Names(events[8]));
        Assert.Contains("perf_frames_count=3,", events[8], StringComparison.Ordinal);
        Assert.Equal(Gameplay + ", " + Performance + ", round_end_reason", Names(events[9]));
        // The end includes the miss that came after the five hits, so 5 hits and 1 miss make 6
        // markers.
        Assert.StartsWith("level_end: round=0, distance=0, markers=6, marker_hits=5, marker_misses=1", events[9], StringComparison.Ordinal);
        Assert.Equal("level_start: round=1", events[10]);
        Assert.StartsWith("level_end: round=1,", events[11], StringComparison.Ordinal);
        Assert.All([events[9], events[11]], e => Assert.EndsWith(", round_end_reason=dont_revive", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_latest_session_is_reported()
    {
        RunSession first = sessions.InitializeNewSession(scene.Player);
        first.Begin();
        sessions.InitializeNewSession(scene.Player);

        // Creating the second session has replaced the first, so beginning the first again reports
        // nothing. The marker hit then carries round 1, although the second session was never
        // begun.
        first.Begin();
        scene.HitMarker();

        Assert.Equal(["level_start: round=0", "marker_hit: round=1, distance=0, markers=0, marker_hits=0, marker_misses=0, marker_hits_ratio=NaN, rage_level=0, max_rage_level_in_round=0, revives=0"], AnalyticsFile.Events(Folder));
    }

    /// <summary>
    /// Keeps the parameter names of a line: it drops the event name and the ": " after it, splits
    /// at ", " and cuts each part at its "=". A value containing ", " would break the split.
    /// </summary>
    private static string Names(string line) =>
        string.Join(", ", line[(line.IndexOf(':', StringComparison.Ordinal) + 2)..].Split(", ").Select(p => p[..p.IndexOf('=', StringComparison.Ordinal)]));
}
