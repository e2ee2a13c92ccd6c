/*
 * Runs the laid-out track on a headless host and checks the run's counters, rage ladder, crash and
 * revive, finish, sounds and repeatability. Each test builds a Track, which resets the statics,
 * fills the service container, loads the scene and adds an autopilot, then steps the host and
 * reads the results. Bus events and UI messages reach Track.Record, so tests can count them by
 * name or compare them by frame. Disposing of the Track ends the host and resets the statics
 * again.
 */
using System.Globalization;
using Velmora.Assets;
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.RageLevels;
using Velmora.Services;
using Velmora.UI;

namespace Velmora.Tests;

[Collection(GameState.Name)]
public sealed class TestTrackTests
{
    [Fact]
    public void The_autopilot_starts_the_run_and_plays_the_laid_out_sequences_while_the_session_counts_distance_and_coins()
    {
        using var track = new Track(seed: 1);

        track.Host.Advance(30);

        RunSession session = ServiceContainer.Shared.runSessionManager!.CurrentSession!;
        Assert.DoesNotContain(UIGameEvents.GameOver, track.Log);
        int hits = track.Log.Count(name => name == VelmoraEvents.CharacterHitMarker);
        Assert.True(hits >= 10, $"only {hits} markers hit");
        // Each marker hit must come with at least one obstacle flown over, and the next line asks
        // for five coins per marker on average: 10 hits need at least 50 coins.
        Assert.True(track.Log.Count(name => name == UIGameEvents.FlyOverObstacle) >= hits, "obstacles flown over");
        Assert.True(session.CoinsCounter.Coins >= 5 * hits, $"{session.CoinsCounter.Coins} coins over {hits} markers");
        // Within 5 cm, as a tolerance: rounding both to one decimal failed whenever the two fell either side of a rounding edge.
        Assert.Equal(track.Player.Transform.Position.Z - track.BeganAtZ, session.DistanceCounter.Distance, 0.05);
        Assert.Contains(UIGameEvents.FlyOverObstacle, track.Log);
        Assert.Contains(track.Host.Audio.Played, play => play.ClipName == "Arcade " + SoundsConstants.Jump);
        Assert.Contains(track.Host.Audio.Played, play => play.ClipName == "Arcade " + SoundsConstants.Land);
    }

    [Fact]
    public void Jumps_and_coins_climb_the_rage_ladder_shown_on_the_HUD_and_every_rung_runs_faster()
    {
        using var track = new Track(seed: 1);
        Rigidbody body = track.Player.GetComponent<Rigidbody>()!;
        ThirdPersonCharacter motor = track.Player.GetComponent<ThirdPersonCharacter>()!;
        // One slot for each rung from 0 to 5, holding the highest forward speed seen there. A rung
        // that is never held long enough stays at 0 and fails the speed comparison.
        var fastest = new float[6];
        RunSession? session = null;
        (int Rung, int Frames) held = (-1, 0);
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            track.Host.Step();
            session = ServiceContainer.Shared.runSessionManager!.CurrentSession;
            // -1 stands for no session yet and keeps those frames out of the array.
            int rung = session?.RageLevelTracker.CurrentLevel.Level ?? -1;
            // The count restarts at 0 on the frame the rung changes and grows by one for each
            // further frame. The test below for more than 6 therefore first passes on the eighth
            // frame in a row on the same rung.
            held = rung == held.Rung ? (rung, held.Frames + 1) : (rung, 0);
            // The body takes a physics step or two to follow a change of rung.
            if (rung >= 0 && held.Frames > 6 && !motor.IsAirborne)
            {
                fastest[rung] = MathF.Max(fastest[rung], body.Velocity.Z);
            }
        }

        Assert.Equal(5, session!.RageLevelTracker.HighestReachedLevel);
        float[] rungSpeeds = [ZeroRageLevel.AnimationSpeed, FirstRageLevel.AnimationSpeed, SecondRageLevel.AnimationSpeed, ThirdRageLevel.AnimationSpeed, FourthRageLevel.AnimationSpeed, FifthRageLevel.AnimationSpeed];
        // Compares the two sequences slot by slot, so the multipliers above must be listed in rung
        // order.
        Assert.Equal(rungSpeeds.Select(multiplier => PlayerAnimator.RunSpeed * multiplier), fastest, new FloatTolerance(0.05f));
        IRageLevel current = session.RageLevelTracker.CurrentLevel;
        RageProgressHUDView rage = track.Host.Engine.UI.Find("Rage HUD")!.GetComponent<RageProgressHUDView>()!;
        Assert.Equal(current.Level.ToString(CultureInfo.InvariantCulture), rage.LevelText!.text);
        // Progress can pass the end of a rung while the bar cannot: a progress of 1.2 must show as
        // 1.
        Assert.Equal(Math.Clamp(current.Progress, 0f, 1f), rage.Progress!.Value, 1e-6f);
    }

    [Fact]
    public void A_crash_stops_the_character_until_R_revives_it()
    {
        using var track = new Track(seed: 1);
        // With no jumps a crash is certain to come, and with an infinite answer delay the
        // autopilot never revives the character, so the tap on R below is the only thing that can.
        track.Autopilot.jumping = false;
        track.Autopilot.answerDelay = float.PositiveInfinity;
        track.Host.StepUntil(() => track.Controller.IsDead, maxFrames: 2000);
        float stoppedAt = track.Player.Transform.Position.Z;

        track.Host.Advance(2);
        // Compared at two decimals after more frames have passed, which shows that the character
        // has stopped and does not slide on.
        Assert.Equal(stoppedAt, track.Player.Transform.Position.Z, 2);
        Assert.Contains(track.Host.Audio.Played, play => play.ClipName == "Arcade " + SoundsConstants.Crash);
        track.Host.Input.Tap(Key.R);
        track.Host.Advance(2);

        Assert.False(track.Controller.IsDead);
        Assert.True(track.Player.Transform.Position.Z > stoppedAt + 5f);
    }

    [Fact]
    public void Crossing_a_finish_starts_the_next_run_from_the_start()
    {
        using var track = new Track(seed: 1);
        // Brings the finish to 60 units past the start of the chain, so the run is over well
        // within the frame limit.
        track.Run.finishZ = DemoScene.ChainStartZ + 60f;
        track.Host.StepUntil(() => track.Run.RunCount == 2, maxFrames: 3000);

        // Stepping stopped on the frame the count became 2, so the character has had no time to
        // leave the start, and one decimal is precise enough. The zero coins below show that a new
        // session is counting.
        Assert.Equal(track.Run.startPosition.Z, track.Player.Transform.Position.Z, 1);
        Assert.Equal(0, ServiceContainer.Shared.runSessionManager!.CurrentSession!.CoinsCounter.Coins);
    }

    [Fact]
    public void A_run_sounds_its_moves_coins_markers_combos_and_rungs_and_leaves_dust_where_it_lands()
    {
        using var track = new Track(seed: 1);
        Scene scene = track.Host.Scenes.ActiveScene;
        // Landing dust is looked for while it is active in the scene. The long advance that
        // follows gives the run time to climb the rungs and the dust time to settle, which the
        // pool check at the end relies on.
        track.Host.StepUntil(() => scene.RootObjects.Any(root => root.Name == EffectTemplates.LandingDust.Name && root.ActiveSelf), maxFrames: 600);
        track.Host.Advance(30);

        List<AudioPlayRecord> played = [.. track.Host.Audio.Played];
        // Cuts the length of the theme prefix from each name, so "Arcade Rage5Begin" becomes
        // "Rage5Begin". A clip name shorter than the prefix would throw here.
        string[] heard = [.. played.Select(p => p.ClipName["Arcade ".Length..]).Distinct()];
        string[] expected =
        [
            SoundsConstants.Jump, SoundsConstants.Land, SoundsConstants.Footstep, SoundsConstants.Fart, SoundsConstants.MarkerHit,
            SoundsConstants.ComboBanked, SoundsConstants.Rage0Begin, SoundsConstants.Rage0Loop, SoundsConstants.Rage0End, SoundsConstants.Rage5Begin,
        ];
        // Only missing sounds fail: Except leaves the expected names that were not heard, and
        // other sounds heard are ignored.
        Assert.Empty(expected.Except(heard));
        Assert.True(played.Where(p => p.ClipName.EndsWith("Coin", StringComparison.Ordinal)).Select(p => p.Pitch).Distinct().Count() >= 5, "coin strings climb the steps");
        AudioSource music = track.Player.Transform.Find(PlayerSoundsAndEffects.Player.Name)!.Find("Rage Music")!.GameObject.GetComponent<AudioSource>()!;
        // The music must follow the rung held at this moment, so on level 3 the clip is "Arcade
        // Rage3Loop".
        Assert.Equal($"Arcade Rage{ServiceContainer.Shared.runSessionManager!.CurrentSession!.RageLevelTracker.CurrentLevel.Level}Loop", music.clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.True(track.Host.Engine.Pool.CountParked(EffectTemplates.LandingDust) >= 1, "dust goes back to the pool once it has settled");
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_frame_for_frame()
    {
        Assert.Equal(RecordRun(seed: 3), RecordRun(seed: 3));
    }

    // What a replay must reproduce: every bus event and sound with its frame, and the character's position every 30 frames.
    private static List<string> RecordRun(int seed)
    {
        using var track = new Track(seed);
        var trace = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            track.Host.Step(30);
            trace.Add($"{track.Host.Time.FrameCount}: {track.Player.Transform.Position}");
        }
        // The events and sounds are added after all 40 positions, not merged with them by frame.
        // Each carries its own frame number, so a shift in time still shows up as a difference.
        trace.AddRange(track.TimedLog);
        trace.AddRange(track.Host.Audio.Played.Select(p => $"{p.Frame}: {p.ClipName}"));
        // Makes sure that the recorded run contains this event, so that the comparison of two
        // traces covers it. Entries start with the frame number, hence the match on the end of the
        // line.
        Assert.Contains(trace, line => line.EndsWith(VelmoraEvents.CharacterFart, StringComparison.Ordinal));
        return trace;
    }

    /// <summary>
    /// Equality here does not carry over: with a tolerance of 0.05, 1.00 equals 1.04 and 1.04
    /// equals 1.08, but 1.00 does not equal 1.08. It suits comparing pairs, not grouping or
    /// removing duplicates.
    /// </summary>
    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and close floats have different ones,
        /// so all values get the same.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// The track on a headless host with the run's services in the container and the autopilot playing; bus events
    /// and UI messages are logged.
    /// </summary>
    private sealed class Track : IDisposable
    {
        public Track(int seed)
        {
            // The reset comes first, since it would clear the services set below, and the host
            // comes next because Record reads its frame count. The services and both subscriptions
            // are in place before the scene loads, so its objects find them and what they raise
            // while loading is logged.
            GameState.Reset();
            Host = HeadlessHost.Create(seed);
            var bus = new DefaultEventSystem();
            ServiceContainer.Shared.events = bus;
            // Gets the same bus as the container, so the session's events reach the log as well.
            ServiceContainer.Shared.runSessionManager = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(Host.Engine.UI.Popups), bus);
            ServiceContainer.Shared.audioManager = new DefaultAudioManager { Theme = SynthSoundsThemes.Arcade };
            ServiceContainer.Shared.playerVelocityComputer = new PlayerVelocityComputer(ServiceContainer.Shared.runSessionManager);
            ServiceContainer.Shared.canvasBuilder = new Velmora.ObstacleSequenceCanvas.CanvasBuilder();
            ServiceContainer.Shared.temporaryCoinTemplate = CoinTemplate.Coin;
            // The shipped tuning, which gives the sequences their run-ups and pauses.
            RemoteConfigService.Shared.Configure(DeploymentSettings.Load([]).RemoteConfigSource);
            DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
            foreach ((string _, string name) in VelmoraEventListener.EventNames)
            {
                bus.Subscribe(name, content => Record(content.EventName), null);
            }
            Host.Engine.UIEvents.SubscribeAll(Record);
            TrackHarness.Load(Host);
            Player = Host.Engine.FindWithTag(Tags.Player)!;
            Controller = Player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
            Run = Host.Scenes.ActiveScene.Find("Track Run")!.GetComponent<TrackRun>()!;
            Autopilot = new GameObject("Autopilot", Host.Engine).AddComponent<Autopilot>();
            // Hooks each session as it is created, so BeganAtZ moves to the new starting point
            // whenever another run begins. A session created before this line would not set it.
            ServiceContainer.Shared.runSessionManager.OnNewSession += (_, session) => session.OnBegin += _ => BeganAtZ = Player.Transform.Position.Z;
        }

        public HeadlessHost Host { get; }

        public GameObject Player { get; }

        public ThirdPersonCharacterControllerGUI Controller { get; }

        /// <summary>Where the character stood when the latest run began.</summary>
        public float BeganAtZ { get; private set; }

        public TrackRun Run { get; }

        public Autopilot Autopilot { get; }

        public List<string> Log { get; } = [];

        public List<string> TimedLog { get; } = [];

        public void Dispose()
        {
            Host.Dispose();
            GameState.Reset();
        }

        /// <summary>
        /// Log holds bare names for counting, while TimedLog adds the frame, so that a replay must
        /// match in timing as well as in order.
        /// </summary>
        private void Record(string name)
        {
            Log.Add(name);
            TimedLog.Add($"{Host.Time.FrameCount}: {name}");
        }
    }
}
