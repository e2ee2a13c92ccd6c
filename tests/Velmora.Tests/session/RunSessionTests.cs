/*
 * Drives run sessions from creation through begin to end and checks round numbers, rage levels,
 * counters, score uploads, popups and observable streams. The constructor builds the manager over
 * a headless host's popups, an in-memory leaderboard and an event bus. A typical test calls
 * InitializeNewSession, subscribes to what it watches, then calls Begin and EndAsync. Bus events
 * sent between those two calls reach the session's counters, and the session writes its rage speed
 * to the fixture's motor.
 */
using System.Numerics;
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;
using Velmora.UI;

namespace Velmora.Tests.Session;

/// <summary>
/// Tests that name the same collection run one after another. They have to, because
/// RunSession.Round is static and a parallel test would move it.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class RunSessionTests : IDisposable
{
    private readonly RunnerFixture runner = new();
    private readonly DefaultEventSystem bus = new();
    private readonly InMemoryLeaderboardHandler leaderboard = new();
    private readonly RunSessionManager manager;

    public RunSessionTests()
    {
        // Puts Round back to -1, the value from which the numbering test starts.
        ProcessStatics.Reset();
        manager = new RunSessionManager(leaderboard, new PopupService(runner.Host.Engine.UI.Popups), bus);
    }

    public void Dispose()
    {
        // The host goes first, so statics touched during its teardown are reset as well.
        runner.Dispose();
        ProcessStatics.Reset();
    }

    /// <summary>Answers every upload with an error text.</summary>
    private sealed class RefusingLeaderboard : ILeaderboardHandler
    {
        /// <summary>
        /// Calls back before returning, so the refusal is already known inside the call that
        /// uploads.
        /// </summary>
        public void UploadScores(int meters, Action<string?> callback) => callback("No connection to the leaderboard");

        public void ShowScores(Action callback) => callback();
    }

    [Fact]
    public void Each_begin_numbers_the_round_from_zero_after_enabling_the_counters()
    {
        Assert.Equal(-1, RunSession.Round);
        var seen = new List<(int Round, bool CoinsEnabled)>();
        for (int i = 0; i < 3; i++)
        {
            RunSession session = manager.InitializeNewSession(runner.Player);
            // Round and the counter are read while OnBegin is being raised, which proves both are
            // in place before listeners run. Three sessions take Round from -1 to 0, 1 and 2.
            session.OnBegin += begun => seen.Add((RunSession.Round, begun.CoinsCounter.IsEnabled));
            session.Begin();
        }
        Assert.Equal([(0, true), (1, true), (2, true)], seen);
    }

    [Fact]
    public async Task The_rage_ladder_climbs_through_its_six_rungs_in_order_during_the_run_and_ends_with_it()
    {
        RunSession session = manager.InitializeNewSession(runner.Player);
        var changes = new List<string>();
        // A null level prints as nothing, so " 0" is the entry onto rung 0 and "5 " is the exit
        // from rung 5 when the run ends.
        session.RageLevelTracker.OnLevelChange += (old, next) => changes.Add($"{old?.Level} {next?.Level}");
        session.Begin();
        var speeds = new List<float> { runner.Motor.m_AnimSpeedMultiplier };
        // No frame is stepped between hits, so no rung can run out by time. How many hits a rung
        // takes is left open: a speed is recorded only when the rung changes, which gives six
        // speeds for rungs 0 to 5.
        while (session.RageLevelTracker.HighestReachedLevel < 5)
        {
            int rung = session.RageLevelTracker.CurrentLevel.Level;
            bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent(), null);
            if (session.RageLevelTracker.CurrentLevel.Level != rung)
            {
                speeds.Add(runner.Motor.m_AnimSpeedMultiplier);
            }
        }

        await session.EndAsync(uploadScores: false);

        Assert.Equal([1.5f, 1.75f, 2f, 2.25f, 2.5f, 3f], speeds);
        Assert.Equal([" 0", "0 1", "1 2", "2 3", "3 4", "4 5", "5 "], changes);
    }

    [Fact]
    public void Markers_and_revives_count_during_the_run_and_not_after_its_end()
    {
        RunSession session = manager.InitializeNewSession(runner.Player);
        session.Begin();
        bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent(), null);
        bus.Emit(VelmoraEvents.CharacterRevives, new ReviveEvent { reviveFor = ReviveFor.Ad }, null);
        // The task is kept instead of awaited, and the events below go out after the end. Had they
        // counted, the hits would be 2, the markers 3 and the revives 2.
        Task end = session.EndAsync(false);
        bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent(), null);
        bus.Emit(VelmoraEvents.CharacterMissMarker, new SpatialEvent(), null);
        bus.Emit(VelmoraEvents.CharacterRevives, new ReviveEvent(), null);

        Assert.True(end.IsCompletedSuccessfully);
        Assert.Equal((1, 1, 1), (session.MarkerCounter.HitMarkers, session.MarkerCounter.TotalMarkers, session.RevivesCounter.Revives.Count));
        Assert.False(session.PerformanceMonitor.IsEnabled);
    }

    [Theory]
    [InlineData(false, new int[0])]
    [InlineData(true, new[] { 1234 })]
    public void An_end_that_succeeds_uploads_whole_metres_only_when_asked_and_ends_at_once(bool upload, int[] uploaded)
    {
        RunSession session = manager.InitializeNewSession(runner.Player);
        session.Begin();
        // The distance is cut to whole metres, not rounded: 1234.9 uploads as 1234. No frame runs
        // after the move, so the end itself has to take in the new position.
        runner.Player.Transform.Position += new Vector3(0, 0, 1234.9f);
        int ended = 0;
        session.OnEnd += _ => ended++;

        Task end = session.EndAsync(upload);

        Assert.True(end.IsCompletedSuccessfully);
        Assert.Equal(1, ended);
        Assert.Equal(uploaded, leaderboard.Scores);
    }

    [Fact]
    public void A_refused_upload_shows_its_error_and_the_run_ends_once_ok_is_pressed()
    {
        var refusing = new RunSessionManager(new RefusingLeaderboard(), new PopupService(runner.Host.Engine.UI.Popups), bus);
        RunSession session = refusing.InitializeNewSession(runner.Player);
        session.Begin();
        int ended = 0;
        session.OnEnd += _ => ended++;

        Task end = session.EndAsync(true);
        // The popup gets a few frames to appear. Until it is answered the task stays open and
        // OnEnd is not raised.
        runner.Host.Step(3);

        Popup popup = runner.Host.Engine.UI.Popups.Current!;
        Assert.Equal(("No connection to the leaderboard", "Ok"), (popup.message!.text, Assert.Single(popup.buttonLabels).text));
        Assert.False(end.IsCompleted);
        Assert.Equal(0, ended);

        Assert.True(runner.Host.Engine.UI.Click("Button1"));
        runner.Host.Step(3);
        Assert.True(end.IsCompletedSuccessfully);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_player_without_a_motor_fails_the_session_and_nothing_is_stored()
    {
        var bare = new GameObject("Bare", runner.Host.Engine);
        // The missing motor is noticed before the session is stored, so CurrentSession stays null.
        // The message is compared letter for letter.
        var failure = Assert.Throws<InvalidOperationException>(() => manager.InitializeNewSession(bare));
        Assert.Equal("ThirdPersonCharacter is null! ABorting!", failure.Message);
        Assert.Null(manager.CurrentSession);
    }

    [Fact]
    public void Current_and_new_sessions_start_with_none_then_follow_every_new_session()
    {
        var seen = new List<RunSession?>();
        var pairs = new List<(RunSession?, RunSession)>();
        // This stream replays the current session on subscribing, hence the leading null.
        // OnNewSessionRx has no replay and pairs each new session with the one before it.
        using (manager.CurrentAndNewSession().Subscribe(seen.Add))
        using (manager.OnNewSessionRx().Subscribe(pairs.Add))
        {
            RunSession first = manager.InitializeNewSession(runner.Player);
            RunSession second = manager.InitializeNewSession(runner.Player);

            Assert.Equal([null, first, second], seen);
            Assert.Equal([(null, first), (first, second)], pairs);
            Assert.Same(second, manager.CurrentSession);
        }
        var late = new List<RunSession?>();
        // A late subscriber gets the current session at once, without waiting for a new one.
        using (manager.CurrentSessionRx().Subscribe(late.Add))
        {
            Assert.Equal([manager.CurrentSession], late);
        }
        // Both dispose lines follow both subscribe lines because the first two subscriptions end
        // together with their block. The later CurrentSessionRx subscription adds no line.
        Assert.Equal(
            ["RunSessionManagerExtension.subscribe", "RunSessionManagerExtension.subscribe", "RunSessionManagerExtension.dispose", "RunSessionManagerExtension.dispose"],
            runner.Host.Logs.Messages(LogLevel.Information).Where(m => m.StartsWith("RunSessionManagerExtension", StringComparison.Ordinal)));
    }

    [Fact]
    public void Begin_and_end_streams_carry_the_session_only_while_subscribed()
    {
        RunSession session = manager.InitializeNewSession(runner.Player);
        var seen = new List<RunSession>();
        using IDisposable begins = session.OnBeginRx().Subscribe(seen.Add);
        // Subscribed and dropped at once, so the end below adds nothing and only the begin is
        // seen.
        session.OnEndRx().Subscribe(seen.Add).Dispose();

        session.Begin();
        _ = session.EndAsync(false);

        Assert.Equal([session], seen);
    }
}
