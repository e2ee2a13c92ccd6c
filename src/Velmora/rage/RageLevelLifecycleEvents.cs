using R3;
using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora.RageLevels;

/// <summary>
/// Scene reactions to one rung: <see cref="OnLevelEnabled"/> when the current run's ladder moves onto it,
/// <see cref="OnLevelDisabled"/> when it leaves it. It follows each new run as it is announced, so a reaction to
/// rung 0 fires when the run begins and one to the last rung reached when the run ends; a component enabled in
/// the middle of a run does not fire for the rung already current.
/// </summary>
public sealed class RageLevelLifecycleEvents : Behaviour
{
    private readonly CompositeDisposable disposable = [];

    /// <summary>The rung watched.</summary>
    public int Level { get; set; }

    public SceneEvent OnLevelEnabled { get; } = new();

    public SceneEvent OnLevelDisabled { get; } = new();

    protected override void OnEnable()
    {
        if (ServiceContainer.Shared.runSessionManager is not { } sessions)
        {
            return;
        }
        Observable<(IRageLevel? Old, IRageLevel? New)> changes = sessions.CurrentAndNewSession()
            .Where(static session => session is not null)
            .Select(static session => session!.RageLevelTracker.OnLevelChangeRx())
            .Switch()
            .Share();
        changes
            .Where(this, static (change, self) => change.Old is { } old && old.Level == self.Level)
            .Subscribe(this, static (_, self) => self.OnLevelDisabled.Invoke())
            .AddTo(disposable);
        changes
            .Where(this, static (change, self) => change.New is { } next && next.Level == self.Level)
            .Subscribe(this, static (_, self) => self.OnLevelEnabled.Invoke())
            .AddTo(disposable);
    }

    protected override void OnDisable() => disposable.Clear();
}
