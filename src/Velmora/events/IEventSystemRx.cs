using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Events;

/// <summary>Bus events as streams.</summary>
public static class IEventSystemRx
{
    /// <summary>
    /// Each subscription makes one bus subscription with the given sender filter and disposes that same handler
    /// when it ends. The stream never completes on its own. A subscriber that throws fails the emit as a plain
    /// handler does: the handlers after it are not called and the emitter gets the error.
    /// </summary>
    public static Observable<IEvent> OnEventRx(this IEventSystem eventSystem, string eventName, object? fromSender = null)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        ArgumentNullException.ThrowIfNull(eventName);
        // Subscribers take R3's error handler when they subscribe, so it must be in place before they do.
        ReactiveDefaults.Install();
        return Observable.Create<IEvent>(observer =>
        {
            Action<IEvent> handler = e => StreamErrors.Forward(observer, e);
            eventSystem.Subscribe(eventName, handler, fromSender);
            return Disposable.Create(() => eventSystem.Dispose(eventName, handler));
        });
    }
}
