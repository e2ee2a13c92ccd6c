using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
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
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        // The track's own loads; the landmark scenes it streams in are loaded too.
        host.Scenes.SceneLoaded += (scene, _) => trackLoads += scene.Name == DemoScene.Name ? 1 : 0;
        graph = TrackHarness.Load(host);
        GameObject player = host.Engine.FindWithTag(Tags.Player)!;
        controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        // The autopilot starts the run and never jumps, so the character crashes into the first obstacle laid out.
        Autopilot autopilot = new GameObject("Autopilot", host.Engine).AddComponent<Autopilot>();
        autopilot.jumping = false;
        autopilot.retryDelay = float.PositiveInfinity;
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

        Assert.True(host.Engine.UI.Click(RunFlowScreens.ReviveForCoinsButton));
        host.Step(2);
        Assert.False(controller.IsDead);
        Assert.Equal(RunFlowScreens.Run, graph.CurrentName);
        RunSession session = ServiceContainer.Shared.runSessionManager!.CurrentSession!;
        Assert.Single(session.RevivesCounter.Revives);

        Assert.True(host.Engine.UI.Click(RunFlowScreens.PauseButton));
        host.Advance(0.6);
        Assert.Equal((RunFlowScreens.Pause, 0f), (graph.CurrentName, host.Time.TimeScale));
        Assert.True(host.Engine.UI.Click(RunFlowScreens.ResumeButton));
        host.Advance(0.6);
        Assert.Equal((RunFlowScreens.Run, 1f), (graph.CurrentName, host.Time.TimeScale));

        host.StepUntil(() => controller.IsDead, maxFrames: 3000);
        host.Step();
        Assert.True(host.Engine.UI.Click(RunFlowScreens.DontReviveButton));
        host.Step(2);

        Assert.Equal(RunFlowScreens.Scores, graph.CurrentName);
        var rows = (Velmora.UI.ScoresView)graph.Current!;
        Assert.Equal(4, rows.scoresListView!.ItemViewCount);
        var total = (Velmora.UI.ScoresListItemView)rows.scoresListView.ItemViewAt(3)!;
        Assert.Equal($"<b>{session.PointsCounter.Points}</b>", total.Result!.text);
        // None of the screens reloaded the track.
        Assert.Equal(1, trackLoads);
    }
}
