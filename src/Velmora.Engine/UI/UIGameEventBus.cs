using Velmora.Engine.Platform;

namespace Velmora.Engine.UI;

/// <summary>
/// The UI game-event messages: plain strings that drive screen changes and that gameplay code sends and hears.
/// Listeners are called at once, in the order they subscribed; a listener added during a send hears the next one.
/// </summary>
public sealed class UIGameEventBus
{
    private readonly Logger logger;
    private Listener[] listeners = [];

    internal UIGameEventBus(Logger logger)
    {
        this.logger = logger;
    }

    /// <summary>Listens to one message name.</summary>
    public IDisposable Subscribe(string message, Action handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        ArgumentNullException.ThrowIfNull(handler);
        return Add(new Listener(this, message, handler, null));
    }

    /// <summary>Listens to every message, receiving its name.</summary>
    public IDisposable SubscribeAll(Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(new Listener(this, null, null, handler));
    }

    public void Send(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        foreach (Listener listener in listeners)
        {
            if (listener.IsDisposed || (listener.Message is not null && listener.Message != message))
            {
                continue;
            }
            try
            {
                listener.Invoke(message);
            }
            catch (Exception e)
            {
                logger.Error($"A listener of the UI message \"{message}\" threw: {e}");
            }
        }
    }

    private Listener Add(Listener listener)
    {
        listeners = [.. listeners, listener];
        return listener;
    }

    private void Remove(Listener listener) => listeners = Array.FindAll(listeners, l => !ReferenceEquals(l, listener));

    private sealed class Listener(UIGameEventBus bus, string? message, Action? handler, Action<string>? anyHandler) : IDisposable
    {
        public string? Message { get; } = message;

        public bool IsDisposed { get; private set; }

        public void Invoke(string sent)
        {
            if (handler is not null)
            {
                handler();
            }
            else
            {
                anyHandler!(sent);
            }
        }

        public void Dispose()
        {
            if (IsDisposed)
            {
                return;
            }
            IsDisposed = true;
            bus.Remove(this);
        }
    }
}
