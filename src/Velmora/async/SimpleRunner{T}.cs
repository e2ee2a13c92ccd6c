namespace Velmora.Utils.Async.Runners;

/// <summary>Runs a function as one cold task and keeps its value before the task completes.</summary>
public sealed class SimpleRunner<T> : BaseRunner
{
    public SimpleRunner(Func<T> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        tasks.Add(new Task(() => result = function()));
    }
}
