/*
 * Exposes two tasks, one that calls the function and a completion that ends as the returned task
 * does, so waiting on the last covers the whole work.
 */
namespace Velmora.Utils.Async.Runners;

/// <summary>As <see cref="DeferredRunner"/>, keeping the value of the returned task.</summary>
public sealed class DeferredRunner<T> : BaseRunner
{
    public DeferredRunner(Func<Task<T>> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var completion = new TaskCompletionSource<T>();
        tasks.Add(new Task(() =>
        {
            Task<T> returned;
            try
            {
                returned = function() ?? throw new InvalidOperationException("The deferred function returned no task.");
            }
            catch
            {
                // Without this, a function that throws or returns null would leave the completion
                // pending forever.
                completion.TrySetCanceled();
                throw;
            }
            DeferredLink.Link(
                returned,
                () =>
                {
                    T value = returned.GetAwaiter().GetResult();
                    // Stored before the completion ends, because a waiter may read the result at
                    // once.
                    result = value;
                    completion.TrySetResult(value);
                },
                e => completion.TrySetException(e),
                () => completion.TrySetCanceled());
        }));
        tasks.Add(completion.Task);
    }
}
