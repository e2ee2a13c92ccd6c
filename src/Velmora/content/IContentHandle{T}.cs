namespace Velmora.Services.RemoteData;

/// <summary>A content operation that yields a <typeparamref name="T"/>.</summary>
public interface IContentHandle<T> : IContentHandle
{
    /// <summary>What the operation yielded; empty while it runs and after a failure.</summary>
    T? Result { get; }

    /// <summary>Completes with <see cref="Result"/> once the operation is done; never faults.</summary>
    Task<T?> Task { get; }

    /// <summary>Raised once when the operation is done; a handler subscribed afterwards is called at once.</summary>
    event Action<IContentHandle<T>> Completed;
}
