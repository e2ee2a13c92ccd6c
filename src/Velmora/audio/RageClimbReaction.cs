using R3;
using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora.RageLevels;

/// <summary>Scene reactions to every climb of the current run's rage ladder (not to drops, nor to the run's start and end).</summary>
public sealed class RageClimbReaction : Behaviour
{
    private readonly CompositeDisposable subscriptions = [];

    public SceneEvent OnClimb { get; } = new();

    protected override void OnEnable()
    {
        if (ServiceContainer.Shared.runSessionManager is not { } sessions)
        {
            return;
        }
        sessions.CurrentAndNewSession()
            .Where(static session => session is not null)
            .Select(static session => session!.RageLevelTracker.OnLevelChangeRx())
            .Switch()
            .Where(static change => change is { Old: { } old, New: { } next } && next.Level > old.Level)
            .Subscribe(this, static (_, self) => self.OnClimb.Invoke())
            .AddTo(subscriptions);
    }

    protected override void OnDisable() => subscriptions.Clear();
}
