using R3;

namespace Velmora.RageLevels;

/// <summary>The tracker's changes as streams.</summary>
public static class IRageLevelTrackerExtension
{
    /// <summary>Every (old, new) change from the subscription on; nothing at subscription time.</summary>
    public static Observable<(IRageLevel? Old, IRageLevel? New)> OnLevelChangeRx(this IRageLevelTracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        return Observable.Create<(IRageLevel? Old, IRageLevel? New), IRageLevelTracker>(tracker, static (observer, tracker) =>
        {
            Action<IRageLevel?, IRageLevel?> handler = (old, next) => observer.OnNext((old, next));
            tracker.OnLevelChange += handler;
            return Disposable.Create(() => tracker.OnLevelChange -= handler);
        });
    }

    /// <summary>The current rung at subscription, then the new rung of every change (none once the tracker is disabled).</summary>
    public static Observable<IRageLevel?> CurrentAndNewRageLevelsRx(this IRageLevelTracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        return Observable.Create<IRageLevel?, IRageLevelTracker>(tracker, static (observer, tracker) =>
        {
            observer.OnNext(tracker.CurrentLevel);
            return tracker.OnLevelChangeRx().Subscribe(observer, static (change, observer) => observer.OnNext(change.New));
        });
    }
}
