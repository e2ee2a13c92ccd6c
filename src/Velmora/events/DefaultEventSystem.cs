using Velmora.Engine.Core;

namespace Velmora.Events;

/// <summary>
/// The game's bus. Handlers are called in subscription order over a copy of the list taken when the emit begins,
/// so subscribing or disposing during an emit only affects later emits. A throwing handler ends the emit.
/// </summary>
public sealed class DefaultEventSystem : IEventSystem
{
    private readonly Dictionary<string, List<Subscription>> subscriptions = new(StringComparer.Ordinal);

    public void Emit(string eventName, IEvent? content, object? sender)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!subscriptions.TryGetValue(eventName, out List<Subscription>? list))
        {
            return;
        }
        content ??= new BaseEvent();
        content.EventName = eventName;
        foreach (Subscription subscription in list.ToArray())
        {
            if (Receives(subscription.senderFilter, sender))
            {
                subscription.callback(content);
            }
        }
    }

    public void Subscribe(string eventName, Action<IEvent> handler, object? fromSender)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (fromSender is not null and not GameObject and not Component)
        {
            throw new ArgumentException($"A sender filter must be a scene object or a component, not {fromSender.GetType().Name}.", nameof(fromSender));
        }
        if (!subscriptions.TryGetValue(eventName, out List<Subscription>? list))
        {
            list = [];
            subscriptions.Add(eventName, list);
        }
        list.Add(new Subscription(fromSender, handler));
    }

    public void Dispose(string eventName, Action<IEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!subscriptions.TryGetValue(eventName, out List<Subscription>? list))
        {
            return;
        }
        int index = list.FindIndex(s => s.callback.Equals(handler));
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    // A filter whose object is gone no longer filters: its subscriber hears every sender.
    private static bool Receives(object? filter, object? sender) => filter switch
    {
        null => true,
        GameObject gameObject when gameObject.IsDestroyed => true,
        Component component when component.IsDestroyed => true,
        _ => ReferenceEquals(filter, sender),
    };
}
