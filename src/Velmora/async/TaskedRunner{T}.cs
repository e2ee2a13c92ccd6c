using Velmora.Engine.Platform;

namespace Velmora.Utils.Async.Runners;

/// <summary>
/// Wraps an existing task of T and keeps its value. A fault of the task is logged and swallowed (the result stays
/// empty); a cancelled task makes the last task fault (not end cancelled), since it has no value to give.
/// </summary>
public sealed class TaskedRunner<T> : BaseRunner
{
    public TaskedRunner(Task<T> task1)
    {
        ArgumentNullException.ThrowIfNull(task1);
        tasks.Add(task1);
        tasks.Add(task1.ContinueWith(
            finished =>
            {
                if (finished.IsFaulted)
                {
                    Log.Error("TaskedRunner fault: " + finished.Exception!.GetBaseException());
                    return;
                }
                if (finished.IsCanceled)
                {
                    // A fault, not a cancellation: awaiting a cancellation would end every waiter cancelled, and
                    // whoever waits for this runner must see that no value came.
                    throw new InvalidOperationException("The runner's task was cancelled, so it has no value.");
                }
                result = finished.GetAwaiter().GetResult();
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));
    }
}
