using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Desktop;

/// <summary>The engine host both runs use, with the demo scene registered and loading.</summary>
public static class DesktopHost
{
    public static EngineHost Create(IClock clock, IInputSource input, int seed, IUrlLauncher urlLauncher)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            Clock = clock,
            InputSource = input,
            Seed = seed,
            UrlLauncher = urlLauncher,
            LogSinks = [new StandardErrorLogSink()],
        });
        DemoScene.Register(host);
        DemoUIStartup.InstallOnLoad(host);
        host.Scenes.LoadSceneAsync(DemoScene.Name);
        return host;
    }
}
