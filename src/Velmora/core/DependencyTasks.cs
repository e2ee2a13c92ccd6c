using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora;

/// <summary>
/// Named dependencies ("ServiceContainer", "Injector") and the callbacks waiting for them. A callback runs once,
/// as soon as every name it needs is resolved: inside <see cref="AddTask"/> when they already are, else inside
/// the <see cref="Resolve"/> that completes them. Main thread only.
/// </summary>
public static class DependencyTasks
{
    private static readonly HashSet<string> resolvedDependencies = new(StringComparer.Ordinal);
    private static readonly List<AwaitingTask> awaitingTasks = [];

    internal static IReadOnlyList<AwaitingTask> AwaitingTasks => awaitingTasks;

    public static bool IsResolved(string name) => resolvedDependencies.Contains(name);

    /// <summary>Runs <paramref name="callback"/> once all <paramref name="dependencies"/> are resolved; a positive timeout (real seconds) gives up and calls <paramref name="onTimeout"/>.</summary>
    public static void AddTask(string[] dependencies, Action callback, float timeout, Action? onTimeout)
    {
        ArgumentNullException.ThrowIfNull(dependencies);
        ArgumentNullException.ThrowIfNull(callback);
        if (AllResolved(dependencies))
        {
            callback();
            return;
        }
        var task = new AwaitingTask([.. dependencies], callback, onTimeout);
        awaitingTasks.Add(task);
        if (timeout > 0)
        {
            EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("A dependency task with a timeout needs a running engine host.");
            host.Scheduler.After(timeout, () => TimeOut(task), TimeKind.Real);
        }
    }

    public static void Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        resolvedDependencies.Add(name);
        RunEligibleTasks();
    }

    /// <summary>Withdraws a name; tasks already waiting are left alone, later ones wait for it again.</summary>
    public static void RemoveSolution(string name) => resolvedDependencies.Remove(name);

    /// <summary>
    /// Runs the waiting tasks whose names are all resolved, newest first. The pass works on a snapshot and marks
    /// a task done before calling it, so a callback that adds tasks or resolves or withdraws names (which may start
    /// a nested pass) never makes a task run twice; eligibility is checked when each task is reached.
    /// </summary>
    public static void RunEligibleTasks()
    {
        AwaitingTask[] snapshot = [.. awaitingTasks];
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            AwaitingTask task = snapshot[i];
            if (task.Done || !AllResolved(task.Dependencies))
            {
                continue;
            }
            task.Done = true;
            awaitingTasks.Remove(task);
            try
            {
                task.Task();
            }
            catch (Exception e)
            {
                // One failing waiter must not keep the others from their dependency.
                Log.Error("A dependency task failed: ", e);
            }
        }
    }

    /// <summary>Forgets every name and task, for tests of the process-wide state.</summary>
    internal static void Reset()
    {
        resolvedDependencies.Clear();
        awaitingTasks.Clear();
    }

    private static bool AllResolved(IEnumerable<string> names) => names.All(resolvedDependencies.Contains);

    private static void TimeOut(AwaitingTask task)
    {
        if (task.Done)
        {
            return;
        }
        task.Done = true;
        awaitingTasks.Remove(task);
        task.OnTimeout?.Invoke();
    }
}
