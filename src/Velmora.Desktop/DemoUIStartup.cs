using Velmora.Assets;
using Velmora.Engine.Hosting;

namespace Velmora.Desktop;

/// <summary>Puts the demo UI into the demo scene each time it loads, so both runs open on its menu.</summary>
public static class DemoUIStartup
{
    public static void InstallOnLoad(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == DemoScene.Name)
            {
                DemoUI.Install(host);
            }
        };
    }
}
