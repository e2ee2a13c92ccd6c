namespace Velmora.Utils.Async.Runners;

/// <summary>Wraps an existing task, cold or running, unchanged.</summary>
public sealed class TaskedRunner : BaseRunner
{
    public TaskedRunner(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        tasks.Add(task);
    }
}
