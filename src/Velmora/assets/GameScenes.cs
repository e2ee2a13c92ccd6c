using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Services;

namespace Velmora;

/// <summary>The game's scenes, registered with a host's scene manager. The bootstrap scene is loaded first.</summary>
public static class GameScenes
{
    public const string Bootstrap = "Bootstrap";

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Bootstrap, _ => BuildBootstrap(host));
    }

    private static void BuildBootstrap(EngineHost host)
    {
        var services = new GameObject("ServicesInitializer", host);
        services.AddComponent<ServicesInitializer>().dependencies = new ServiceContainerDependencies();
    }
}
