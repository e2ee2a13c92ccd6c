namespace Velmora.Utils.Async;

/// <summary>Accepts work; each returned task ends when the work has ended, with its outcome.</summary>
public interface IDispatchQueue
{
    Task EnqueueAsync(Action action);

    Task EnqueueAsync(Func<Task> action);

    Task<T?> EnqueueAsync<T>(Func<T> action);

    Task<T?> EnqueueAsync<T>(Func<Task<T>> action);
}
