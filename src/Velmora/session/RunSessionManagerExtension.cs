using R3;
using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>The run-session manager's sessions as streams.</summary>
public static class RunSessionManagerExtension
{
    /// <summary>One (previous, new) pair per new session; subscribing and ending the subscription are logged.</summary>
    public static Observable<(RunSession? Previous, RunSession New)> OnNewSessionRx(this RunSessionManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return Observable.Create<(RunSession?, RunSession), RunSessionManager>(manager, static (observer, manager) =>
        {
            Log.Info("RunSessionManagerExtension.subscribe");
            Action<RunSession?, RunSession> handler = (previous, session) => observer.OnNext((previous, session));
            manager.OnNewSession += handler;
            return Disposable.Create(() =>
            {
                Log.Info("RunSessionManagerExtension.dispose");
                manager.OnNewSession -= handler;
            });
        });
    }

    /// <summary>The manager's current session (null before the first run) as it is at each subscription, then completes.</summary>
    public static Observable<RunSession?> CurrentSessionRx(this RunSessionManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return Observable.Defer(() => Observable.Return(manager.CurrentSession));
    }

    /// <summary>The current session at once (null before the first run), then every new one.</summary>
    public static Observable<RunSession?> CurrentAndNewSession(this RunSessionManager manager) =>
        manager.CurrentSessionRx().Merge(manager.OnNewSessionRx().Select(static pair => (RunSession?)pair.New));
}
