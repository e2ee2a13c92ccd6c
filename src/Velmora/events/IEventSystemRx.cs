using R3;

namespace Velmora.Events;

/// <summary>Bus events as streams.</summary>
public static class IEventSystemRx
{
    /// <summary>
    /// Each subscription makes one bus subscription with the given sender filter and disposes that same handler
    /// when it ends. The stream never completes on its own.
    /// </summary>
    public static Observable<IEvent> OnEventRx(this IEventSystem eventSystem, string eventName, object? fromSender = null)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        ArgumentNullException.ThrowIfNull(eventName);
        return Observable.Create<IEvent>(observer =>
        {
            Action<IEvent> handler = observer.OnNext;
            eventSystem.Subscribe(eventName, handler, fromSender);
            return Disposable.Create(() => eventSystem.Dispose(eventName, handler));
        });
    }
}
