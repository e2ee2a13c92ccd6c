/*
 * Polls the current session from a scheduler callback and publishes its distance through a
 * reactive property, which notifies subscribers only when the whole number changes.
 */
using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The current run's distance in whole metres (truncated), read every frame.</summary>
public sealed class DistanceHUDViewModel : ViewModel
{
    private readonly ReactiveProperty<int> distance = new(0);
    private readonly RunSessionManager sessionManager;
    private readonly ScheduledCall distanceUpdater;

    public DistanceHUDViewModel(RunSessionManager sessionManager, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(sessionManager);
        ArgumentNullException.ThrowIfNull(host);
        this.sessionManager = sessionManager;
        Disposables.Add(distance);
        distanceUpdater = host.Scheduler.EveryFrame(Refresh);
    }

    public ReadOnlyReactiveProperty<int> Distance => distance;

    public override void Dispose()
    {
        // Polling stops first, so Refresh cannot write to the property once it is disposed.
        distanceUpdater.Abort();
        base.Dispose();
    }

    private void Refresh()
    {
        // With no current session the last distance stays on show; otherwise 12.9 becomes 12.
        if (sessionManager.CurrentSession is { } session)
        {
            distance.Value = (int)session.DistanceCounter.Distance;
        }
    }
}
