/*
 * Plays runs on the loaded track and checks the current screen, the time scale and the scores as
 * buttons are clicked. The constructor fills the shared ServiceContainer, loads the track through
 * TrackHarness and adds an autopilot that runs without jumping, so the character crashes. The
 * tests step the host until a crash, or until an obstacle is near, and then work the engine's UI
 * with Find, Click and HitTest. Advances of 0.6 s outlast the half-second ramps of pause and
 * resume.
 */
using System.Numerics;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;
using Velmora.Services.Ads;
using Velmora.Tests.Analytics;

namespace Velmora.Tests.UI;

/// <summary>The in-run screens on the test track, driven through their buttons as a player would.</summary>
[Collection(GameState.Name)]
public sealed class RunFlowScreensTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create(seed: 1);
    private int trackLoads;
    private readonly ThirdPersonCharacterControllerGUI controller;
    private readonly ScreenGraph graph;

    public RunFlowScreensTests()
    {
        GameState.Reset();
        ServiceContainer services = ServiceContainer.Shared;
        services.events = new DefaultEventSystem();
        services.popupService = new PopupService(host.Engine.UI.Popups);
        services.leaderboardHandler = new InMemoryLeaderboardHandler();
        services.runSessionManager = new RunSessionManager(services.leaderboardHandler, services.popupService, services.events);
        services.adsPlayer = new AdsPlayer(new RecordingAnalytics(), new AdsSdk(host.Engine), "velmora-test");
        services.clipTransition = new GameObject("Clip", host.Engine).AddComponent<GateTransition>();
        services.playerVelocityComputer = new PlayerVelocityComputer(services.runSessionManager);
        services.canvasBuilder = new Velmora.ObstacleSequenceCanvas.CanvasBuilder();
        // Resolved only once the container is filled, and before the track loads, so that whatever
        // waits on this task finds the services set.
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        // The track's own loads; the landmark scenes it streams in are loaded too.
        host.Scenes.SceneLoaded += (scene, _) => trackLoads += scene.Name == DemoScene.Name ? 1 : 0;
        graph = TrackHarness.Load(host);
        GameObject player = host.Engine.FindWithTag(Tags.Player)!;
        controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        // The autopilot starts the run and never jumps, so the character crashes into the first obstacle laid out.
        Autopilot autopilot = new GameObject("Autopilot", host.Engine).AddComponent<Autopilot>();
        autopilot.jumping = false;
        // With an infinite delay the autopilot gives no answer of its own, which leaves the
        // buttons to the tests.
        autopilot.answerDelay = float.PositiveInfinity;
    }

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void A_crash_offers_a_revive_the_pause_button_stops_the_game_and_a_declined_revive_shows_the_runs_scores()
    {
        host.StepUntil(() => controller.IsDead, maxFrames: 2000);
        host.Step();
        Assert.Equal(RunFlowScreens.Revive, graph.CurrentName);
        RunSession session = ServiceContainer.Shared.runSessionManager!.CurrentSession!;
        // Brings the counter to exactly 99, one short of the price: with 12 coins picked up on the
        // way, 87 are added. This needs fewer than 100 coins before the crash, as a negative count
        // adds none.
        Collect(session, 99 - session.CoinsCounter.Coins);
        host.Advance(2.1);
        host.Engine.UI.Click(RunFlowScreens.ReviveForCoinsButton);
        host.Step(2);
        // One coin too few must leave the character dead, whatever the click did.
        Assert.True(controller.IsDead);

        // The first revive costs 100 coins; the second, 200 more.
        Collect(session, 1);
        host.Advance(2.1);
        Assert.Equal("Revive for 100 coins", CoinsButtonText());
        Assert.True(host.Engine.UI.Click(RunFlowScreens.ReviveForCoinsButton));
        host.Step(2);
        Assert.False(controller.IsDead);
        Assert.Equal(RunFlowScreens.Run, graph.CurrentName);
        Assert.Single(session.RevivesCounter.Revives);

        Assert.True(host.Engine.UI.Click(RunFlowScreens.PauseButton));
        host.Advance(0.6);
        Assert.Equal((RunFlowScreens.Pause, 0f), (graph.CurrentName, host.Time.TimeScale));
        Assert.True(host.Engine.UI.Click(RunFlowScreens.ResumeButton));
        host.Advance(0.6);
        Assert.Equal((RunFlowScreens.Run, 1f), (graph.CurrentName, host.Time.TimeScale));

        host.StepUntil(() => controller.IsDead, maxFrames: 3000);
        host.Step();
        Assert.Equal("Revive for 200 coins", CoinsButtonText());
        Assert.True(host.Engine.UI.Click(RunFlowScreens.DontReviveButton));
        host.Step(2);

        Assert.Equal(RunFlowScreens.Scores, graph.CurrentName);
        var rows = (Velmora.UI.ScoresView)graph.Current!;
        // Rows count from 0, so the last of the four, index 3, is the total, shown in bold.
        Assert.Equal(4, rows.scoresListView!.ItemViewCount);
        var total = (Velmora.UI.ScoresListItemView)rows.scoresListView.ItemViewAt(3)!;
        Assert.Equal($"<b>{session.PointsCounter.Points}</b>", total.Result!.text);
        // None of the screens reloaded the track.
        Assert.Equal(1, trackLoads);
    }

    [Fact]
    public void A_crash_while_the_pause_slows_the_game_down_revives_onto_a_run_at_normal_speed()
    {
        // Pause a tenth of a second of running before the obstacle: the slow-down covers a quarter of a second.
        PauseAheadOfAnObstacle(seconds: 0.1f);
        // With an even slow-down, t seconds of real time cover t - t² seconds of running. That
        // reaches 0.1 at about 0.11 s, when the scale is near 0.77. A value inside the range
        // confirms that the crash came during the ramp.
        Assert.InRange(TimeScaleUntilTheCrash(), 0.05f, 0.95f);
        host.Step();
        Assert.Equal(RunFlowScreens.Revive, graph.CurrentName);

        // By now the slow-down would have run to its end at 0. A scale of 1 shows that the crash
        // ended it and restored normal speed, so the revived run is not left frozen.
        host.Advance(0.6);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.True(host.Engine.UI.Click(RunFlowScreens.ReviveForAdButton));
        host.Advance(5.1);
        Assert.True(host.Engine.UI.Click(AdvertCard.SkipButtonName));
        host.Step(2);
        float revivedAt = controller.Transform.Position.Z;
        host.Advance(1);

        Assert.Equal((RunFlowScreens.Run, 1f), (graph.CurrentName, host.Time.TimeScale));
        // Checks real movement as well as the scale: a character that was alive but standing still
        // would fail here.
        Assert.True(controller.Transform.Position.Z > revivedAt + 3f);
    }

    [Fact]
    public void A_crash_while_the_resume_speeds_the_game_up_shows_the_revive_screen_at_normal_speed_from_its_first_frame()
    {
        // The slow-down covers a quarter of a second of running, the speed-up another; pausing 0.35 s before the
        // obstacle leaves a tenth of a second to run after the resume, well within its half second.
        PauseAheadOfAnObstacle(seconds: 0.35f);
        host.Advance(0.6);
        Assert.False(controller.IsDead);
        Assert.True(host.Engine.UI.Click(RunFlowScreens.ResumeButton));
        // About 0.1 s of running is left and an even speed-up covers t² seconds of it, so the
        // crash comes about 0.32 s after the resume, at a scale near 0.63.
        Assert.InRange(TimeScaleUntilTheCrash(), 0.05f, 0.95f);

        var scales = new List<float>();
        // Sampling starts with the first frame after the crash. A speed-up still running, or a
        // reset that came a frame late, would leave a value other than 1 in the list.
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            scales.Add(host.Time.TimeScale);
        }
        Assert.Equal(RunFlowScreens.Revive, graph.CurrentName);
        Assert.All(scales, scale => Assert.Equal(1f, scale));
    }

    [Fact]
    public void The_touch_buttons_show_and_their_keys_act_only_with_the_run_screen_and_the_screens_over_the_run_cover_its_HUD_and_take_every_press()
    {
        var actions = new List<string>();
        ServiceContainer.Shared.events!.Subscribe(VelmoraEvents.CharacterJump, _ => actions.Add("jump"), null);
        ServiceContainer.Shared.events.Subscribe(VelmoraEvents.CharacterQuickLandBegin, _ => actions.Add("land"), null);
        host.StepUntil(() => controller.IsRunning, maxFrames: 600);
        host.Step();
        // The positions are taken while the run screen is up, because Find returns null for the
        // touch buttons once another screen covers them. AssertCovered later probes these same
        // points.
        Vector2 jump = host.Engine.UI.Find(TrackControls.JumpButton)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 land = host.Engine.UI.Find(TrackControls.LandButton)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Equal(TrackControls.JumpButton, host.Engine.UI.HitTest(jump)?.GetComponentInParent<Button>()?.GameObject.Name);

        Assert.True(host.Engine.UI.Click(RunFlowScreens.PauseButton));
        host.Advance(0.6);
        AssertCovered(RunFlowScreens.Pause, "Paused", jump, land);
        host.Input.Click(jump);
        host.Input.Tap(Key.Space);
        host.Step(2);
        Assert.True(host.Engine.UI.Click(RunFlowScreens.ResumeButton));
        host.Advance(0.6);
        Assert.Equal(TrackControls.LandButton, host.Engine.UI.HitTest(land)?.GetComponentInParent<Button>()?.GameObject.Name);
        // Neither the press on the pause screen nor the jump key made a jump once the game ran again.
        Assert.Empty(actions);
        // The same key acts now, which shows that the empty list above was due to the pause screen
        // and not to a dead subscription. The autopilot does not jump, so the entry comes from
        // this tap.
        host.Input.Tap(Key.Space);
        host.Step(2);
        Assert.Equal(["jump"], actions);

        host.StepUntil(() => controller.IsDead, maxFrames: 3000);
        host.Step();
        AssertCovered(RunFlowScreens.Revive, "Crashed!", jump, land);
        Assert.True(host.Engine.UI.Click(RunFlowScreens.DontReviveButton));
        host.Step(2);
        AssertCovered(RunFlowScreens.Scores, "Run over", jump, land);
    }

    // The screen is shown over the run: no touch button is drawn or found, a press where they were lands on the
    // screen, and the HUD (its distance) is drawn before the screen's title.
    private void AssertCovered(string screen, string title, params Vector2[] buttons)
    {
        Assert.Equal(screen, graph.CurrentName);
        Assert.Null(host.Engine.UI.Find(TrackControls.JumpButton));
        Assert.Null(host.Engine.UI.Find(TrackControls.LandButton));
        // The hit can be an element inside the screen, so the owning UIScreen is looked up through
        // its parents.
        Assert.All(buttons, at => Assert.Equal(screen, host.Engine.UI.HitTest(at)?.GetComponentInParent<UIScreen>()?.ScreenName));
        // Commands are in drawing order, so a lower index lies underneath. With the distance at 7
        // and the title at 12, the allowed range is 0 to 11 and the check passes. If the distance
        // is missing, -1 falls below the range; if the title is missing, the upper bound becomes
        // -2 and nothing fits.
        int distance = -1;
        int titleAt = -1;
        ReadOnlySpan<Engine.UI.UIDrawCommand> commands = host.Engine.UI.DrawList.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            string text = commands[i].Text.ToString();
            Assert.NotEqual("Jump", text);
            Assert.NotEqual("Land", text);
            distance = text.EndsWith(" m", StringComparison.Ordinal) ? i : distance;
            titleAt = text == title ? i : titleAt;
        }
        Assert.InRange(distance, 0, titleAt - 1);
    }

    private static void Collect(RunSession session, int coins)
    {
        // Coins go in one at a time through the counter's own Collect; a count of zero or less
        // adds none.
        for (int i = 0; i < coins; i++)
        {
            session.CoinsCounter.Collect();
        }
    }

    /// <summary>
    /// Usable only while the revive screen is up: a button or label that is not found makes this
    /// throw.
    /// </summary>
    private string CoinsButtonText() => host.Engine.UI.Find(RunFlowScreens.ReviveForCoinsButton)!.Transform.Find("Label")!.GameObject.GetComponent<Label>()!.text;

    /// <summary>Runs until the character crashes; the time scale of the last frame before it did.</summary>
    private float TimeScaleUntilTheCrash()
    {
        float beforeCrash = float.NaN;
        host.StepUntil(() =>
        {
            // Keeps the last scale seen while the character was alive, since the crash itself puts
            // the scale back to 1. If the character is dead at the first check the result stays
            // NaN, which fails the callers' range check.
            beforeCrash = controller.IsDead ? beforeCrash : host.Time.TimeScale;
            return controller.IsDead;
        }, maxFrames: 30);
        return beforeCrash;
    }

    /// <summary>Runs until an obstacle is <paramref name="seconds"/> of running ahead, then presses Pause.</summary>
    private void PauseAheadOfAnObstacle(float seconds)
    {
        // Waits for the run to start because the ray below is sized by forward speed; a standing
        // body would give one only a capsule radius long.
        host.StepUntil(() => controller.IsRunning, maxFrames: 600);
        Rigidbody body = controller.GetComponent<Rigidbody>()!;
        // The ray length is worked out anew on each check from the current speed. The radius is
        // added because the capsule's front touches the obstacle before its centre does: at a
        // speed of 8, 0.1 s gives 0.8 plus the radius. The ray starts 0.3 above the character's
        // position and sees only the obstacle layer, without triggers.
        host.StepUntil(() => host.Engine.Physics.Raycast(controller.Transform.Position + new Vector3(0f, 0.3f, 0f), Vector3.UnitZ, (body.Velocity.Z * seconds) + PlayerTemplate.CapsuleRadius, Layers.MaskOf(Layers.Obstacle), QueryTriggerInteraction.Ignore, out _), maxFrames: 2000);
        Assert.True(host.Engine.UI.Click(RunFlowScreens.PauseButton));
    }
}
