using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The run's coin total, shown at every collection and hidden once no coin has come for longer than
/// <see cref="hideDelay"/> seconds of real time. It starts hidden: half a second after it is made it asks once
/// to be hidden. Every collection has its own check, due <see cref="CheckMargin"/> after the hide delay; the
/// checks wait in a queue that an every-frame call works off, so collecting allocates nothing.
/// </summary>
public sealed class CoinHUDViewModel : ViewModel
{
    public const float StartHideDelay = 0.5f;

    /// <summary>How long after its collection each quiet-spell check runs, beyond the hide delay.</summary>
    public const float CheckMargin = 0.1f;

    private readonly ReactiveProperty<int> coins = new(0);
    private readonly InteractionRequest showRequest = new();
    private readonly InteractionRequest hideRequest = new();
    private readonly float hideDelay;
    private readonly RunSessionManager sessionManager;
    private readonly Time time;
    private readonly Queue<double> checks = new();
    private readonly ScheduledCall checker;
    private readonly SerialDisposable collections = new();
    private RunSession? session;
    private float lastCollection;

    /// <summary>Follows the manager's sessions from now on, starting with the current one if a run is on.</summary>
    public CoinHUDViewModel(RunSessionManager sessionManager, EngineHost host, float hideDelay)
    {
        ArgumentNullException.ThrowIfNull(sessionManager);
        ArgumentNullException.ThrowIfNull(host);
        this.sessionManager = sessionManager;
        this.hideDelay = hideDelay;
        time = host.Time;
        Disposables.Add(coins);
        Disposables.Add(collections);
        sessionManager.OnNewSession += OnNewSession;
        host.Scheduler.After(StartHideDelay, RaiseHide, TimeKind.Real);
        checker = host.Scheduler.EveryFrame(RunDueChecks);
        if (sessionManager.CurrentSession is { } current)
        {
            OnNewSession(null, current);
        }
    }

    public ReadOnlyReactiveProperty<int> Coins => coins;

    public InteractionRequest ShowRequest => showRequest;

    public InteractionRequest HideRequest => hideRequest;

    public override void Dispose()
    {
        sessionManager.OnNewSession -= OnNewSession;
        checker.Abort();
        base.Dispose();
    }

    private void OnNewSession(RunSession? previous, RunSession next)
    {
        session = next;
        collections.Disposable = next.CoinsCounter.onCollect.Subscribe(this, static (_, self) => self.OnCollect());
    }

    private void OnCollect()
    {
        coins.Value = session!.CoinsCounter.Coins;
        lastCollection = (float)time.RealtimeSinceStartup;
        showRequest.Raise();
        // Every collection checks for itself, so only the check after the last one of a busy spell hides.
        checks.Enqueue(time.RealtimeSinceStartup + hideDelay + CheckMargin);
    }

    private void RunDueChecks()
    {
        double now = time.RealtimeSinceStartup;
        while (checks.Count > 0 && now >= checks.Peek())
        {
            checks.Dequeue();
            if ((float)now - lastCollection > hideDelay)
            {
                RaiseHide();
            }
        }
    }

    private void RaiseHide()
    {
        if (!IsDisposed)
        {
            hideRequest.Raise();
        }
    }
}
