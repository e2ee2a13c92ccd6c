namespace Velmora.Utils.Async.Runners;

/// <summary>Runs an action as one cold task.</summary>
public sealed class SimpleRunner : BaseRunner
{
    public SimpleRunner(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        tasks.Add(new Task(action));
    }
}
