using System.Runtime.ExceptionServices;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Utils.Async;
using Velmora.Utils.Async.Runners;

namespace Velmora.Utils;

/// <summary>
/// Brings work from worker threads onto the main thread: runners queued from other threads run in order, one
/// beginning per frame at most, each only after the previous one's last task has ended. Work enqueued on the
/// main thread runs at once, ahead of the queue. Failures are logged through <see cref="Handle"/> and never stop
/// the drain.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour, IDispatchQueue
{
    private readonly Queue<IRunner> queue = new();
    private IRunner? current;

    /// <summary>The shared dispatcher, set by the service container.</summary>
    public static MainThreadDispatcher? Main { get; set; }

    /// <summary>Runs tasks on the main thread, in the frame loop's continuation drain.</summary>
    public static TaskScheduler? MainScheduler { get; private set; }

    /// <summary>The main thread's managed id, recorded by the service container before <see cref="Create"/>.</summary>
    public static int MainThreadId { get; set; }

    /// <summary>Creates the dispatcher on a new object of the running host; call it on the main thread.</summary>
    public static MainThreadDispatcher Create(string name, bool dontDestroyOnLoad)
    {
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("The main-thread dispatcher needs a running engine host.");
        var gameObject = new GameObject(name, host);
        MainThreadDispatcher dispatcher = gameObject.AddComponent<MainThreadDispatcher>();
        MainScheduler = InMainContext(host, TaskScheduler.FromCurrentSynchronizationContext);
        if (dontDestroyOnLoad)
        {
            host.Scenes.DontDestroyOnLoad(gameObject);
        }
        return dispatcher;
    }

    /// <summary>
    /// A scheduler of its own that runs tasks in the host's main-thread drain, for work that would run on worker
    /// threads but, under a host whose jobs run inline, must keep frame order so that runs replay exactly.
    /// </summary>
    public static TaskScheduler CreateScheduler(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return InMainContext(host, TaskScheduler.FromCurrentSynchronizationContext);
    }

    /// <summary>On the main thread: runs the runner now. Elsewhere: queues it and ends with its last task's outcome.</summary>
    public async Task Enqueue(IRunner runner)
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
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            // Blocking the main thread on work that ends on a later frame would freeze the loop, so work that is
            // still running after its first task is awaited instead; the caller's task still never faults.
            StartFirstTask(runner);
            try
            {
                await WhenEnded(runner);
            }
            catch (Exception e)
            {
                Handle(e);
            }
            return;
        }
        lock (queue)
        {
            queue.Enqueue(runner);
        }
        await WhenEnded(runner);
    }

    public Task EnqueueAsync(Action action) => Enqueue(new SimpleRunner(action));

    public Task EnqueueAsync(Task task) => Enqueue(new TaskedRunner(task));

    public Task EnqueueAsync(Func<Task> action) => Enqueue(new DeferredRunner(action));

    public async Task<T?> EnqueueAsync<T>(Func<T> action)
    {
        var runner = new SimpleRunner<T>(action);
        await Enqueue(runner);
        return runner.Result is T value ? value : default;
    }

    public async Task<T?> EnqueueAsync<T>(Task<T> task)
    {
        var runner = new TaskedRunner<T>(task);
        await Enqueue(runner);
        return runner.Result is T value ? value : default;
    }

    public async Task<T?> EnqueueAsync<T>(Func<Task<T>> action)
    {
        var runner = new DeferredRunner<T>(action);
        await Enqueue(runner);
        return runner.Result is T value ? value : default;
    }

    /// <summary>Ends once every runner queued before it has run (when called from a worker thread).</summary>
    public Task Completed() => EnqueueAsync(static () => { });

    public void Handle(Exception exception) => Log.Error("MainThreadDispatcher: ", exception);

    protected override void Update()
    {
        // Most frames have nothing to run; starting the asynchronous drain only when there is work keeps them free of allocations.
        if (current is not null)
        {
            return;
        }
        lock (queue)
        {
            if (queue.Count == 0)
            {
                return;
            }
        }
        _ = DrainAsync();
    }

    private async Task DrainAsync()
    {
        if (current is not null)
        {
            return;
        }
        lock (queue)
        {
            if (!queue.TryDequeue(out current))
            {
                return;
            }
        }
        try
        {
            StartFirstTask(current);
            await WhenEnded(current);
        }
        catch (Exception e)
        {
            Handle(e);
        }
        finally
        {
            current = null;
        }
    }

    /// <summary>
    /// The end of the runner's last task. A deferred function that throws at once cancels the last task and
    /// faults the first; its own error is what the caller and the log then get, not the bare cancellation.
    /// </summary>
    private static async Task WhenEnded(IRunner runner)
    {
        Task first = runner.Tasks[0];
        try
        {
            await runner.Tasks[^1];
        }
        catch (OperationCanceledException) when (first != runner.Tasks[^1])
        {
            // The completion is cancelled just before the first task faults; let it finish first.
            await Task.WhenAny(first);
            if (first.IsFaulted)
            {
                ExceptionDispatchInfo.Throw(first.Exception!.InnerException!);
            }
            throw;
        }
    }

    // Runs a cold first task inline on the main-thread scheduler, inside this frame.
    private void StartFirstTask(IRunner runner)
    {
        Task first = runner.Tasks[0];
        if (first.Status == TaskStatus.Created)
        {
            InMainContext(Host, () =>
            {
                first.RunSynchronously(MainScheduler ?? TaskScheduler.Default);
                return first;
            });
        }
    }

    // The main-thread scheduler runs a task inline only from inside the main thread's context.
    private static T InMainContext<T>(EngineHost host, Func<T> work)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.MainContext);
        try
        {
            return work();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Clears the process-wide dispatcher state, for tests.</summary>
    internal static void Reset()
    {
        Main = null;
        MainScheduler = null;
        MainThreadId = 0;
    }
}
