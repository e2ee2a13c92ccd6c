using Velmora.Engine.Hosting;

namespace Velmora.Tests;

internal static class MainThread
{
    /// <summary>Calls <paramref name="call"/> as code of a frame would: its awaits resume in the host's main-thread drain.</summary>
    public static T Call<T>(HeadlessHost host, Func<T> call)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainContext);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
