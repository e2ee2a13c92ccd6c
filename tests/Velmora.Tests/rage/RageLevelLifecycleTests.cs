/*
 * Covers what hangs on a run session's life: listeners for single rage rungs, and the running
 * ambience. Both follow the session made last, so climbing or ending an earlier run must have no
 * effect on them. The tests drive sessions through InitializeNewSession, Begin, Climb and
 * EndAsync, then read a log of listener calls or the state of the audio source.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora.Tests.Rage;

[Collection(ProcessStatics.Name)]
public sealed class RageLevelLifecycleTests : IDisposable
{
    private readonly RageScene scene;
    private readonly RunSessionManager sessions;
    private readonly List<string> log = [];

    public RageLevelLifecycleTests()
    {
        // Process-wide state is cleared before the scene is built and again after it is disposed,
        // so neither setup nor teardown leaks into another test.
        ProcessStatics.Reset();
        scene = new RageScene();
        sessions = scene.Sessions();
    }

    public void Dispose()
    {
        scene.Dispose();
        ProcessStatics.Reset();
    }

    [Fact]
    public async Task Rung_reactions_follow_the_climb_of_the_latest_run_and_end_with_it()
    {
        Watch(0);
        Watch(2);
        Watch(3);
        RunSession first = sessions.InitializeNewSession(scene.Player);
        first.Begin();
        scene.Climb(first);
        scene.Climb(first);
        // Two climbs lead from rung 0 to rung 2. Rung 1 is passed as well but has no watcher, so
        // it leaves no line.
        Assert.Equal(["0 enabled", "0 disabled", "2 enabled"], log);
        scene.Climb(first);
        Assert.Equal(["0 enabled", "0 disabled", "2 enabled", "2 disabled", "3 enabled"], log);
        log.Clear();

        RunSession second = sessions.InitializeNewSession(scene.Player);
        // The first run can still climb, but creating the second has already detached the watchers
        // from it.
        scene.Climb(first);
        Assert.Empty(log);
        second.Begin();
        // Added once rung 0 is active, so it gets no enabled call for the past, only the disabled
        // call at the end.
        Watch(0, "late ");
        await second.EndAsync(uploadScores: false);

        Assert.Equal(["0 enabled", "0 disabled", "late 0 disabled"], log);
    }

    [Fact]
    public void The_running_ambience_plays_on_the_listener_object_from_each_begin_to_the_next_end()
    {
        // The manager has to exist before the listener's setter is added, which otherwise logs an
        // error, as the next test shows.
        AmbienceManager manager = new GameObject("Ambience").AddComponent<AmbienceManager>();
        manager.sounds = [new AmbienceSound { eventName = GameplayAmbienceEventsSetter.RunningAmbience, clip = AudioClip.Tone("run", Waveform.Noise, 1f, 1f) }];
        var listener = new GameObject("Main Camera");
        listener.AddComponent<AmbienceManagerPlayerSetter>();
        _ = new GameplayAmbienceEventsSetter(sessions, scene.Host.Engine.Ambience);
        // Looks the audio source up at each call and counts a missing one as not playing.
        Func<bool> playing = () => listener.GetComponent<AudioSource>()?.IsPlaying == true;

        RunSession first = sessions.InitializeNewSession(scene.Player);
        Assert.False(playing());
        first.Begin();
        Assert.True(playing());
        RunSession second = sessions.InitializeNewSession(scene.Player);
        second.Begin();
        // Ending the replaced run must not silence the second. The task is not awaited, so the
        // checks also need the ambience to react before EndAsync first yields.
        _ = first.EndAsync(uploadScores: false);
        Assert.True(playing());
        _ = second.EndAsync(uploadScores: false);

        Assert.False(playing());
        // The second begin finds the ambience running and does not start another sound, though
        // both begins are logged. Only the second run's end is logged.
        Assert.Single(scene.Host.Audio.Played);
        Assert.Equal(2, scene.Host.Logs.Messages(LogLevel.Information).Count(m => m.StartsWith("[GAMEPLAY AMBIENCE: on begin]: on next", StringComparison.Ordinal)));
        Assert.Equal(1, scene.Host.Logs.Messages(LogLevel.Information).Count(m => m.StartsWith("[GAMEPLAY AMBIENCE: on end]: on next", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_an_ambience_manager_the_listener_object_is_reported()
    {
        new GameObject("Main Camera").AddComponent<AmbienceManagerPlayerSetter>();

        Assert.Equal(["Ambience manager not found! This transform won't be set to the ambience manager players object"], scene.Host.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Listens to one rung through a component on its own object. The label tells apart two
    /// watchers of the same rung.
    /// </summary>
    private void Watch(int rung, string label = "")
    {
        RageLevelLifecycleEvents events = new GameObject($"Rung {rung}").AddComponent<RageLevelLifecycleEvents>();
        events.Level = rung;
        events.OnLevelEnabled.AddListener(() => log.Add($"{label}{rung} enabled"));
        events.OnLevelDisabled.AddListener(() => log.Add($"{label}{rung} disabled"));
    }
}
