using Velmora.Engine.Core;

namespace Velmora.Events;

/// <summary>
/// The game's bus. Handlers are called in subscription order over the list as it was when the emit began, so
/// subscribing or disposing during an emit only affects later emits. A throwing handler ends the emit. A name's
/// list is changed in place while no emit goes through it; a change during an emit of that name (a rung that
/// switches on a marker hit) goes to a second list, which then becomes the name's list, so the emit keeps the one
/// it began with. The two lists of a name take turns, so neither emitting nor subscribing allocates once they
/// have grown to the name's number of handlers.
/// </summary>
public sealed class DefaultEventSystem : IEventSystem
{
    private readonly Dictionary<string, Channel> subscriptions = new(StringComparer.Ordinal);

    public void Emit(string eventName, IEvent? content, object? sender)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!subscriptions.TryGetValue(eventName, out Channel? channel))
        {
            return;
        }
        content ??= new BaseEvent();
        content.EventName = eventName;
        SubscriptionList list = channel.current;
        list.readers++;
        try
        {
            for (int i = 0; i < list.count; i++)
            {
                Subscription subscription = list.items[i];
                if (Receives(subscription.senderFilter, sender))
                {
                    subscription.callback(content);
                }
            }
        }
        finally
        {
            // A list replaced during the emit lets go of its handlers once no emit goes through it.
            if (--list.readers == 0 && !ReferenceEquals(list, channel.current))
            {
                list.Clear();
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
        if (!subscriptions.TryGetValue(eventName, out Channel? channel))
        {
            channel = new Channel();
            subscriptions.Add(eventName, channel);
        }
        channel.Writable().Add(new Subscription(fromSender, handler));
    }

    public void Dispose(string eventName, Action<IEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!subscriptions.TryGetValue(eventName, out Channel? channel))
        {
            return;
        }
        // The list of a name stays, even empty.
        int index = channel.current.IndexOf(handler);
        if (index >= 0)
        {
            channel.Writable().RemoveAt(index);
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

    private sealed class Channel
    {
        public SubscriptionList current = new();
        private SubscriptionList? spare;

        /// <summary>The name's list, ready to change: itself when no emit goes through it, otherwise a copy that replaces it.</summary>
        public SubscriptionList Writable()
        {
            if (current.readers == 0)
            {
                return current;
            }
            SubscriptionList copy = spare is { readers: 0 } free ? free : new SubscriptionList();
            copy.CopyFrom(current);
            spare = current;
            current = copy;
            return copy;
        }
    }

    private sealed class SubscriptionList
    {
        public Subscription[] items = [];
        public int count;

        /// <summary>Emits going through this list right now; while there are any, it does not change.</summary>
        public int readers;

        public void Add(Subscription subscription)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, Math.Max(4, 2 * count));
            }
            items[count++] = subscription;
        }

        public void RemoveAt(int index)
        {
            count--;
            Array.Copy(items, index + 1, items, index, count - index);
            items[count] = default;
        }

        public void Clear()
        {
            Array.Clear(items, 0, count);
            count = 0;
        }

        public int IndexOf(Action<IEvent> handler)
        {
            for (int i = 0; i < count; i++)
            {
                if (items[i].callback.Equals(handler))
                {
                    return i;
                }
            }
            return -1;
        }

        public void CopyFrom(SubscriptionList other)
        {
            if (items.Length < other.count)
            {
                items = new Subscription[Math.Max(4, other.items.Length)];
            }
            Array.Copy(other.items, items, other.count);
            Array.Clear(items, other.count, count > other.count ? count - other.count : 0);
            count = other.count;
        }
    }
}
