namespace Velmora.Events;

/// <summary>The string-keyed gameplay bus. Everything is synchronous: handlers run before <see cref="Emit"/> returns.</summary>
public interface IEventSystem
{
    void Emit(string eventName, IEvent? content, object? sender);

    void Subscribe(string eventName, Action<IEvent> handler, object? fromSender);

    /// <summary>Removes the first subscription of <paramref name="handler"/> to <paramref name="eventName"/>.</summary>
    void Dispose(string eventName, Action<IEvent> handler);
}
