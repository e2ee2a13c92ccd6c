/*
 * Measures an idle headless frame after a crash, with the screen chosen by Shown on top. Setup
 * fills the shared service container, resolves its dependency task, loads the demo scene and gets
 * a run started. An autopilot that does not jump brings the character to its crash, and button
 * clicks then lead on from the revive screen. The order matters, since the host is stepped between
 * stages until the state that the next stage reads is there. Frame afterwards only steps the host.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.ResourceProvider;
using Velmora.SceneLoader.Default;
using Velmora.Services;
using Velmora.Services.Ads;
using Velmora.Services.Analytics;
using Velmora.Services.RemoteData;
using Velmora.UI.Transitions;

namespace Velmora.Benchmarks;

/// <summary>
/// One headless frame of the test track with a crashed character and an in-run screen up, nothing changing on it;
/// <see cref="Screen.None"/> is the same track without the screens, for comparison.
/// </summary>
[MemoryDiagnoser]
public class RunFlowScreensBenchmark
{
    private HeadlessHost host = null!;
    private LocalGameServices gameServices = null!;

    public enum Screen
    {
        None,
        Revive,
        Pause,
        Scores,
        Advert,
        Leaderboard,
    }

    [Params(Screen.None, Screen.Revive, Screen.Pause, Screen.Scores, Screen.Advert, Screen.Leaderboard)]
    public Screen Shown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        gameServices = new LocalGameServices(host.Engine);
        ServiceContainer services = ServiceContainer.Shared;
        services.events = new DefaultEventSystem();
        services.popupService = new PopupService(host.Engine.UI.Popups);
        services.leaderboardHandler = new LeaderboardHandler(gameServices);
        services.runSessionManager = new RunSessionManager(services.leaderboardHandler, services.popupService, services.events);
        services.adsPlayer = new AdsPlayer(new Analytics([]), new AdsSdk(host.Engine), "velmora-bench");
        services.clipTransition = new Uncovered();
        var shuffler = new SceneShuffler(services.runSessionManager, new EngineSceneLoader(host.Scenes));
        services.sceneShuffler = shuffler;
        services.resourceProvider = new CatalogResourceProvider(new EngineContent(host.Engine));
        services.playerVelocityComputer = new PlayerVelocityComputer(services.runSessionManager);
        services.canvasBuilder = new Velmora.ObstacleSequenceCanvas.CanvasBuilder();
        // Comes after the container is filled, so whatever waits on this task finds the services
        // in place.
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        DemoScene.Register(host.Engine);
        // The reload is started but not awaited, because it needs frames to move on; the next call
        // steps them, up to 30.
        Task loading = OnMain(shuffler.ReloadSceneAsync);
        host.StepUntil(() => loading.IsCompleted, maxFrames: 30);
        if (Shown == Screen.None)
        {
            OnMain(() => shuffler.PlayAsync(false));
        }
        else
        {
            // The autopilot presses the menu's run button.
            host.Spawn(GameScreens.Screens).GetComponent<ScreenGraph>()!.Show(GameScreens.Menu);
        }
        GameObject player = host.Engine.FindWithTag(Tags.Player)!;
        var controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        // The autopilot starts the run and never jumps, so the character crashes into the first obstacle laid out.
        Autopilot autopilot = new GameObject("Autopilot", host.Engine).AddComponent<Autopilot>();
        autopilot.jumping = false;
        // An infinite delay keeps the autopilot from answering, which leaves the clicks below to
        // decide what follows the crash.
        autopilot.answerDelay = float.PositiveInfinity;
        // Enough coins for a revive.
        host.StepUntil(() => controller.IsRunning, maxFrames: 600);
        CoinsCounter coins = services.runSessionManager!.CurrentSession!.CoinsCounter;
        // The loop tests the total and not the number of calls, so coins already picked up on the
        // way count towards the 100.
        while (coins.Coins < 100)
        {
            coins.Collect();
        }
        host.StepUntil(() => controller.IsDead, maxFrames: 2000);
        host.Step(2);
        // None and Revive have no case: the first has no screens to click, and the second is
        // already showing after the crash.
        switch (Shown)
        {
            case Screen.Pause:
                // Pausing needs a live run, so the character is revived first and two frames pass
                // before the pause button is clicked.
                host.Engine.UI.Click(RunFlowScreens.ReviveForCoinsButton);
                host.Step(2);
                host.Engine.UI.Click(RunFlowScreens.PauseButton);
                break;
            case Screen.Scores:
                host.Engine.UI.Click(RunFlowScreens.DontReviveButton);
                break;
            case Screen.Advert:
                host.Engine.UI.Click(RunFlowScreens.ReviveForAdButton);
                // This frame lets the advert card appear before it is looked up.
                host.Step();
                // Long enough for every iteration of the measurement.
                host.Engine.UI.Find(AdvertCard.SkipButtonName)!.GetComponentInParent<AdvertCard>()!.durationSeconds = 1e9f;
                break;
            case Screen.Leaderboard:
                host.Engine.UI.Click(RunFlowScreens.DontReviveButton);
                host.Step();
                services.leaderboardHandler.ShowScores(static () => { });
                break;
        }
        host.Step(120);
    }

    /// <summary>Starts work as a frame would, so that its awaits resume in the host's main-thread drain.</summary>
    private Task OnMain(Func<Task> work)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainContext);
        try
        {
            return work();
        }
        finally
        {
            // The old context returns as soon as work hands back its task, or throws, and not when
            // the task completes. Awaits already pending keep the context they captured.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        gameServices.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>
    /// Both blends return completed tasks, so a scene change does not wait for a transition to
    /// play.
    /// </summary>
    private sealed class Uncovered : ITransition
    {
        public Task BlendOut() => Task.CompletedTask;

        public Task BlendIn() => Task.CompletedTask;
    }
}
