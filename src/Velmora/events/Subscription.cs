namespace Velmora.Events;

/// <summary>One handler subscribed to one name, optionally only for one sender.</summary>
public sealed class Subscription(object? senderFilter, Action<IEvent> callback)
{
    public readonly object? senderFilter = senderFilter;
    public readonly Action<IEvent> callback = callback;
}
