using R3;

namespace Velmora.Services;

/// <summary>A run session's begin and end as streams.</summary>
public static class RunSessionRx
{
    /// <summary>The session each time it begins; the handler is attached while subscribed.</summary>
    public static Observable<RunSession> OnBeginRx(this RunSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return Observable.Create<RunSession, RunSession>(session, static (observer, session) =>
        {
            Action<RunSession> handler = observer.OnNext;
            session.OnBegin += handler;
            return Disposable.Create(() => session.OnBegin -= handler);
        });
    }

    /// <summary>The session each time it ends; the handler is attached while subscribed.</summary>
    public static Observable<RunSession> OnEndRx(this RunSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return Observable.Create<RunSession, RunSession>(session, static (observer, session) =>
        {
            Action<RunSession> handler = observer.OnNext;
            session.OnEnd += handler;
            return Disposable.Create(() => session.OnEnd -= handler);
        });
    }
}
