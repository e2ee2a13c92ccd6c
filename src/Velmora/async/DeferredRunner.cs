namespace Velmora.Utils.Async.Runners;

/// <summary>
/// Calls a function that returns a task, and ends only when that task has ended, so a queue holds the next item
/// back for as long as the asynchronous work lasts.
/// </summary>
public sealed class DeferredRunner : BaseRunner
{
    public DeferredRunner(Func<Task> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var completion = new TaskCompletionSource();
        tasks.Add(new Task(() =>
        {
            Task returned;
            try
            {
                returned = function() ?? throw new InvalidOperationException("The deferred function returned no task.");
            }
            catch
            {
                completion.TrySetCanceled();
                throw;
            }
            DeferredLink.Link(returned, () => completion.TrySetResult(), e => completion.TrySetException(e), () => completion.TrySetCanceled());
        }));
        tasks.Add(completion.Task);
    }
}
