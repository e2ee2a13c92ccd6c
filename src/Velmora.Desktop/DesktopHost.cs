using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Desktop;

/// <summary>
/// The engine host both runs use. It starts from the bootstrap scene, which sets up the services and holds the
/// screens: they check the content, download what is missing, load the gameplay scene by its content address and
/// show the main menu.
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
        GamePlay.Start(host);
        return host;
    }
}
