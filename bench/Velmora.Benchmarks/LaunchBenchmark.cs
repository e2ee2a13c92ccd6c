using BenchmarkDotNet.Attributes;
using Velmora.Assets;
using Velmora.Engine.Content;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.RageLevels;
using Velmora.Services;
using Velmora.Tools;
using Velmora.Utils;

namespace Velmora.Benchmarks;

/// <summary>
/// The launch path on a headless host, the game's own release served from a loopback origin: from the first
/// scene to the main menu with a warm cache and with an empty one (the first launch, which downloads the
/// release), and a reload of the gameplay scene by address. Frames take no wall time of their own: what is
/// measured is the work, while the screen transitions' real seconds pass as frames.
/// </summary>
[MemoryDiagnoser]
public class LaunchBenchmark
{
    private readonly string origin = Path.Combine(Path.GetTempPath(), "velmora-bench-launch-" + Guid.NewGuid().ToString("N"));
    private readonly string warmData = Path.Combine(Path.GetTempPath(), "velmora-bench-warm-" + Guid.NewGuid().ToString("N"));
    private readonly string coldData = Path.Combine(Path.GetTempPath(), "velmora-bench-cold-" + Guid.NewGuid().ToString("N"));
    private ContentServer server = null!;
    private HeadlessHost? host;

    /// <summary>The game time the last launch took to the menu, for the notes.</summary>
    public static double SecondsToMenu { get; private set; }

    [GlobalSetup(Targets = [nameof(WarmStartToMenu), nameof(FirstLaunchToMenu)])]
    public async Task Setup()
    {
        using (var builder = HeadlessHost.Create())
        {
            GameContent.RegisterTypes(builder.Engine.Content.Types);
            var build = new ContentBuild(builder.Engine);
            GameContent.Describe(build, "0.1");
            build.Write(ContentAddress.ReleaseFolder(origin, "velmora", GameContent.Channel), GameContent.CatalogFileName);
        }
        server = new ContentServer(origin);
        await LaunchAsync(warmData);
        host!.Dispose();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        host?.Dispose();
        await server.DisposeAsync();
        foreach (string folder in new[] { origin, warmData, coldData })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [IterationSetup(Targets = [nameof(WarmStartToMenu), nameof(FirstLaunchToMenu)])]
    public void FreshPlayer()
    {
        host?.Dispose();
        host = null;
        // Every launch counts as the first, so the feedback request never waits for an answer.
        File.Delete(Path.Combine(warmData, ServiceContainer.PreferencesStoreName));
        if (Directory.Exists(coldData))
        {
            Directory.Delete(coldData, recursive: true);
        }
    }

    [Benchmark]
    public Task WarmStartToMenu() => LaunchAsync(warmData);

    [Benchmark]
    public Task FirstLaunchToMenu() => LaunchAsync(coldData);

    [GlobalSetup(Target = nameof(ReloadMainScene))]
    public async Task SetupLaunchedGame()
    {
        await Setup();
        FreshPlayer();
        await LaunchAsync(warmData);
    }

    [Benchmark]
    public async Task ReloadMainScene()
    {
        Task reload = OnMain(ServiceContainer.Shared.sceneShuffler!.ReloadSceneAsync);
        await host!.StepUntilAsync(() => reload.IsCompleted);
    }

    private async Task LaunchAsync(string dataFolder)
    {
        AppStates.ResetShared();
        KeepAcrossScenes.ResetRegister();
        RunSession.ResetRound();
        ServiceContainer.ResetShared();
        DependencyTasks.Reset();
        Injector.current = null;
        MainThreadDispatcher.Reset();
        RemoteConfigService.ResetShared();
        BaseCharacterRageLevel.ResetConfigFetch();
        Directory.CreateDirectory(dataFolder);
        host = HeadlessHost.Create(seed: 1, dataPath: dataFolder);
        ServiceContainer.Shared.deploymentSettings = DeploymentSettings.Load(["--Content:Origin=" + server.Origin, "--Content:Bucket=velmora"]);
        GameScenes.Register(host.Engine);
        _ = host.Scenes.LoadSceneAsync(GameScenes.Bootstrap);
        ScreenGraph? graph = null;
        await host.StepUntilAsync(() => (graph ??= Screens()) is { CurrentName: GameScreens.Menu });
        SecondsToMenu = host.Time.RealtimeSinceStartup;
    }

    private ScreenGraph? Screens() =>
        host!.Scenes.KeepScene.RootObjects.FirstOrDefault(o => o.Name == GameScenes.Services.Name)?.GetComponentInChildren<ScreenGraph>(includeInactive: true);

    private Task OnMain(Func<Task> work)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host!.Engine.MainContext);
        try
        {
            return work();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
