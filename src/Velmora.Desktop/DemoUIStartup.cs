using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Desktop;

/// <summary>
/// Puts the demo UI over the run's track when it first loads, so the game opens on its menu; a track loaded again
/// for the next run goes straight into the run.
/// </summary>
public static class DemoUIStartup
{
    public static void InstallOnFirstLoad(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        bool installed = false;
        host.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == RunScene.Name && !installed)
            {
                installed = true;
                DemoUI.Install(host);
            }
        };
    }
}
