using BenchmarkDotNet.Attributes;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.Services;
using Velmora.Services.Ads;
using Velmora.Services.Analytics;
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
        services.sceneShuffler = new TrackSceneShuffler(host.Engine);
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        DemoScene.Register(host.Engine);
        if (Shown != Screen.None)
        {
            // Only the track gets the UI: the landmark scenes it streams in are loaded too.
            host.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == DemoScene.Name)
                {
                    DemoUI.Install(host.Engine);
                }
            };
        }
        host.Scenes.LoadSceneAsync(DemoScene.Name);
        host.StepUntil(() => host.Engine.FindWithTag(Tags.Player) is not null, maxFrames: 10);
        GameObject player = host.Engine.FindWithTag(Tags.Player)!;
        var controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        Autopilot autopilot = player.GetComponent<Autopilot>()!;
        autopilot.jumping = false;
        autopilot.reviveDelay = float.PositiveInfinity;
        host.StepUntil(() => controller.IsDead, maxFrames: 2000);
        host.Step(2);
        switch (Shown)
        {
            case Screen.Pause:
                host.Engine.UI.Click(RunFlowScreens.ReviveForCoinsButton);
                host.Step(2);
                host.Engine.UI.Click(RunFlowScreens.PauseButton);
                break;
            case Screen.Scores:
                host.Engine.UI.Click(RunFlowScreens.DontReviveButton);
                break;
            case Screen.Advert:
                host.Engine.UI.Click(RunFlowScreens.ReviveForAdButton);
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

    [GlobalCleanup]
    public void Cleanup()
    {
        gameServices.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step();

    private sealed class Uncovered : ITransition
    {
        public Task BlendOut() => Task.CompletedTask;

        public Task BlendIn() => Task.CompletedTask;
    }
}
