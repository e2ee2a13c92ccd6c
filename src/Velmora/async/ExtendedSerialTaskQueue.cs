using Velmora.Engine.Platform;
using Velmora.Utils.Async.Runners;

namespace Velmora.Utils.Async;

/// <summary>
/// Runs work strictly one item after another: an item's first task starts on <see cref="scheduler"/> (the worker
/// pool when none) only once the previous item's last task has ended, whatever its outcome. The lock is held only
/// to queue, dequeue and start, never while work runs. A caller resumes in its own context once its item has
/// ended (on the main thread when it waited there), never on a worker thread it did not ask for.
/// </summary>
public sealed class ExtendedSerialTaskQueue : IDispatchQueue
{
    private readonly Queue<IRunner> _tasks = new();
    private readonly TaskScheduler? scheduler;
    private Task? _taskInFlight;

    public ExtendedSerialTaskQueue(TaskScheduler? taskScheduler)
    {
        scheduler = taskScheduler;
    }

    /// <summary>When set, every failed task of every item is logged.</summary>
    public bool PrintExceptions { get; set; } = true;

    public async Task Enqueue(IRunner runner)
    {
        EnqueueInternal(runner);
        if (scheduler is not null && TaskScheduler.Current == scheduler)
        {
            Log.Warning("Creating a task on the same scheduler as Current. It may produce Deadlocks if this task is nested awaiting.");
        }
        await Task.WhenAll(runner.Tasks);
    }

    public Task EnqueueAsync(Action action) => Enqueue(new SimpleRunner(action));

    public Task EnqueueAsync(Func<Task> action) => Enqueue(new DeferredRunner(action));

    public async Task<T?> EnqueueAsync<T>(Func<T> action)
    {
        var runner = new SimpleRunner<T>(action);
        await Enqueue(runner);
        return runner.Result is T value ? value : default;
    }

    public async Task<T?> EnqueueAsync<T>(Func<Task<T>> action)
    {
        var runner = new DeferredRunner<T>(action);
        await Enqueue(runner);
        return runner.Result is T value ? value : default;
    }

    private void EnqueueInternal(IRunner runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (runner.Tasks is null)
        {
            throw new ArgumentNullException(nameof(runner), "The runner has no task list.");
        }
        if (runner.Tasks.Count == 0)
        {
            throw new IndexOutOfRangeException("The runner has no task.");
        }
        lock (_tasks)
        {
            if (_taskInFlight is not null)
            {
                _tasks.Enqueue(runner);
            }
            else
            {
                StartTask_CallUnderLock(runner);
            }
        }
    }

    private void StartTask_CallUnderLock(IRunner nextItem)
    {
        Task first = nextItem.Tasks[0];
        Task last = nextItem.Tasks[^1];
        _taskInFlight = last;
        if (first.Status == TaskStatus.Created)
        {
            first.Start(scheduler ?? TaskScheduler.Default);
        }
        if (PrintExceptions)
        {
            foreach (Task task in nextItem.Tasks)
            {
                task.ContinueWith(
                    failed => Log.Error("ExtendedSerialTaskQueue task failure: " + failed.Exception),
                    CancellationToken.None,
                    TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
                    TaskScheduler.Default);
            }
        }
        // Attached last and run by whichever thread ends the item, so the next item starts in step with it; if
        // the item has already ended this runs here, under the lock, which is re-entrant.
        last.ContinueWith(OnTaskCompletion, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnTaskCompletion(Task ignored)
    {
        lock (_tasks)
        {
            _taskInFlight = null;
            if (_tasks.TryDequeue(out IRunner? next))
            {
                StartTask_CallUnderLock(next);
            }
        }
    }
}
