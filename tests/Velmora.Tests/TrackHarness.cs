using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.ResourceProvider;
using Velmora.SceneLoader.Default;
using Velmora.Services;
using Velmora.Services.RemoteData;

namespace Velmora.Tests;

/// <summary>
/// The test track as the game shows it, without its content check: loaded by the scene shuffler (by scene name,
/// from code), with the game's screens beside it on the main menu, whose run button the autopilot presses.
/// Needs the container's run-session manager.
/// </summary>
internal static class TrackHarness
{
    public static ScreenGraph Load(HeadlessHost host)
    {
        ServiceContainer services = ServiceContainer.Shared;
        DemoScene.Register(host.Engine);
        var shuffler = new SceneShuffler(services.runSessionManager!, new EngineSceneLoader(host.Scenes));
        services.sceneShuffler = shuffler;
        services.resourceProvider ??= new CatalogResourceProvider(new EngineContent(host.Engine));
        Task loading = MainThread.Call(host, shuffler.ReloadSceneAsync);
        host.StepUntil(() => loading.IsCompleted, maxFrames: 30);
        ScreenGraph graph = host.Engine.Instantiate(GameScreens.Screens).GetComponent<ScreenGraph>()!;
        graph.Show(GameScreens.Menu);
        return graph;
    }
}
