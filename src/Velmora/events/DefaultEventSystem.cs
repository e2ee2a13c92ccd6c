using Velmora.Engine.Core;

namespace Velmora.Events;

/// <summary>
/// The game's bus. Handlers are called in subscription order over the list as it was when the emit began, so
/// subscribing or disposing during an emit only affects later emits. A throwing handler ends the emit. Each name's
/// list is an array that subscribing and disposing replace and never change, so an emit goes through the array it
/// found without copying it and allocates nothing.
/// </summary>
public sealed class DefaultEventSystem : IEventSystem
{
    private readonly Dictionary<string, Subscription[]> subscriptions = new(StringComparer.Ordinal);

    public void Emit(string eventName, IEvent? content, object? sender)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!subscriptions.TryGetValue(eventName, out Subscription[]? list))
        {
            return;
        }
        content ??= new BaseEvent();
        content.EventName = eventName;
        foreach (Subscription subscription in list)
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
        Subscription[] list = subscriptions.GetValueOrDefault(eventName, []);
        subscriptions[eventName] = [.. list, new Subscription(fromSender, handler)];
    }

    public void Dispose(string eventName, Action<IEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!subscriptions.TryGetValue(eventName, out Subscription[]? list))
        {
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].callback.Equals(handler))
            {
                // The list of a name stays, even empty.
                subscriptions[eventName] = [.. list.AsSpan(0, i), .. list.AsSpan(i + 1)];
                return;
            }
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
