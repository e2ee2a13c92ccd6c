using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Desktop;

/// <summary>
/// The engine host both runs use. It starts from the bootstrap scene, which sets up the services; once the initial
/// loading is done, the demo scene takes over until the game's own screens exist.
/// </summary>
public static class DesktopHost
{
    public static EngineHost Create(IClock clock, IInputSource input, int seed, IUrlLauncher urlLauncher, string dataPath, IReadOnlyList<ILogSink> logSinks)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            Clock = clock,
            InputSource = input,
            Seed = seed,
            UrlLauncher = urlLauncher,
            PersistentDataPath = dataPath,
            LogSinks = logSinks,
            // The headless run steps a manual clock and must replay exactly; the window keeps jobs on the pool.
            InlineJobs = clock is ManualClock,
        });
        GameScenes.Register(host);
        DemoScene.Register(host);
        DemoUIStartup.InstallOnLoad(host);
        host.UIEvents.Subscribe(UIGameEvents.InitialLoadingDone, () =>
        {
            ServiceContainer.Shared.sceneShuffler ??= new TrackSceneShuffler(host);
            host.Scenes.LoadSceneAsync(DemoScene.Name, LoadSceneMode.Single);
        });
        host.Scenes.LoadSceneAsync(GameScenes.Bootstrap);
        return host;
    }
}
