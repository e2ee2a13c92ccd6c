namespace Velmora.Utils.Async;

/// <summary>Fire and forget: failures then show only in the queue's own log.</summary>
public static class IDispatchQueueExtension
{
    public static void Enqueue(this IDispatchQueue queue, Action action) => _ = queue.EnqueueAsync(action);

    public static void Enqueue(this IDispatchQueue queue, Func<Task> action) => _ = queue.EnqueueAsync(action);

    public static void Enqueue<T>(this IDispatchQueue queue, Func<T> action) => _ = queue.EnqueueAsync(action);

    public static void Enqueue<T>(this IDispatchQueue queue, Func<Task<T>> action) => _ = queue.EnqueueAsync(action);
}
