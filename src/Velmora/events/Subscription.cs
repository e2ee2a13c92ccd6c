namespace Velmora.Events;

/// <summary>One handler subscribed to one name, optionally only for one sender. Kept inline in the bus's lists.</summary>
public readonly struct Subscription(object? senderFilter, Action<IEvent> callback)
{
    public readonly object? senderFilter = senderFilter;
    public readonly Action<IEvent> callback = callback;
}
