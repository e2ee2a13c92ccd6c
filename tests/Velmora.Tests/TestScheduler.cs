using Velmora.Engine.Hosting;

namespace Velmora.Tests;

internal static class TestScheduler
{
    /// <summary>A task scheduler that runs its tasks in the host's main-thread drain.</summary>
    public static TaskScheduler MainOf(HeadlessHost host)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainContext);
        try
        {
            return TaskScheduler.FromCurrentSynchronizationContext();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
