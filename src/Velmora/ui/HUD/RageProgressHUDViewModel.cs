using System.Globalization;
using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The current rage rung's number and progress. Every bump asks for the bar to be shown; only the lowest rung
/// running out hides it, one second (real time) later.
/// </summary>
public sealed class RageProgressHUDViewModel : ViewModel
{
    public const float HideDelay = 1f;

    public readonly RunSessionManager runSessionManager;

    private readonly ReactiveProperty<float> progress = new(0f);
    private readonly ReactiveProperty<string> level = new("0");
    private readonly InteractionRequest showRequest = new();
    private readonly InteractionRequest hideRequest = new();
    private readonly Scheduler scheduler;
    private readonly Action<IRageLevel?, IRageLevel?> onLevelChange;
    private readonly Action<IRageLevel> onUpdate;
    private readonly Action<IRageLevel> onReachedZero;
    private readonly Action<IRageLevel> onBump;
    private readonly Action raiseHide;
    private IRageLevelTracker? tracker;
    private IRageLevel? observed;
    private ScheduledCall? hider;

    /// <summary>Follows the manager's sessions from now on, starting with the current one if a run is on.</summary>
    public RageProgressHUDViewModel(RunSessionManager runSessionManager, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(runSessionManager);
        ArgumentNullException.ThrowIfNull(host);
        this.runSessionManager = runSessionManager;
        scheduler = host.Scheduler;
        // Kept once, so following another rung or session allocates nothing.
        onLevelChange = OnLevelChange;
        onUpdate = OnUpdate;
        onReachedZero = OnReachedZero;
        onBump = OnBump;
        raiseHide = hideRequest.Raise;
        Disposables.Add(progress);
        Disposables.Add(level);
        runSessionManager.OnNewSession += OnNewSession;
        if (runSessionManager.CurrentSession is { } current)
        {
            OnNewSession(null, current);
            Observe(current.RageLevelTracker.CurrentLevel);
        }
    }

    /// <summary>The current rung's progress, 0 to 1.</summary>
    public ReactiveProperty<float> Progress => progress;

    /// <summary>The current rung's number as text.</summary>
    public ReactiveProperty<string> Level => level;

    public InteractionRequest ShowRequest => showRequest;

    public InteractionRequest HideRequest => hideRequest;

    public override void Dispose()
    {
        runSessionManager.OnNewSession -= OnNewSession;
        if (tracker is not null)
        {
            tracker.OnLevelChange -= onLevelChange;
        }
        Observe(null);
        AbortHider();
        base.Dispose();
    }

    private void OnNewSession(RunSession? previous, RunSession next)
    {
        if (tracker is not null)
        {
            tracker.OnLevelChange -= onLevelChange;
        }
        tracker = next.RageLevelTracker;
        tracker.OnLevelChange += onLevelChange;
    }

    private void OnLevelChange(IRageLevel? old, IRageLevel? next) => Observe(next);

    // One rung is followed at a time: the one followed before is let go first.
    private void Observe(IRageLevel? next)
    {
        if (observed is not null)
        {
            observed.OnUpdate -= onUpdate;
            observed.OnReachedZero -= onReachedZero;
            observed.OnBump -= onBump;
        }
        observed = next;
        if (next is null)
        {
            return;
        }
        level.Value = next.Level.ToString(CultureInfo.InvariantCulture);
        next.OnUpdate += onUpdate;
        // Only the lowest rung running out matters; the tracker listens to every rung's, so joining a higher rung's
        // for nothing would make a new handler list at each climb.
        if (next.Level == 0)
        {
            next.OnReachedZero += onReachedZero;
        }
        next.OnBump += onBump;
    }

    private void OnUpdate(IRageLevel rung) => progress.Value = rung.Progress;

    private void OnReachedZero(IRageLevel rung)
    {
        if (rung.Level != 0)
        {
            return;
        }
        AbortHider();
        hider = scheduler.After(HideDelay, raiseHide, TimeKind.Real);
    }

    private void OnBump(IRageLevel rung)
    {
        AbortHider();
        showRequest.Raise();
    }

    private void AbortHider()
    {
        hider?.Abort();
        hider = null;
    }
}
