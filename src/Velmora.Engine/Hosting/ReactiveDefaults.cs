using R3;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Hosting;

/// <summary>
/// R3's process-wide defaults, set once: operators without an explicit provider run on the loop of the host the
/// calling code runs under (frames, and scaled time), and errors that no subscriber handles go to that host's log.
/// Hosts stay independent, so tests with hosts of their own run side by side.
/// </summary>
public static class ReactiveDefaults
{
    private static int installed;

    /// <summary>
    /// Sets the defaults on the first call; later calls do nothing. Every host calls it when created. R3 takes the
    /// error handler when a subscriber subscribes, so code that builds streams before any host exists calls it too.
    /// </summary>
    public static void Install()
    {
        if (Volatile.Read(ref installed) != 0 || Interlocked.Exchange(ref installed, 1) != 0)
        {
            return;
        }
        ObservableSystem.DefaultFrameProvider = new CurrentHostFrameProvider();
        ObservableSystem.DefaultTimeProvider = new CurrentHostTimeProvider();
        ObservableSystem.RegisterUnhandledExceptionHandler(StreamErrors.Report);
    }
}
