namespace Velmora.Utils.Async.Runners;

public abstract class BaseRunner : IRunner
{
    protected readonly List<Task> tasks = [];
    protected object? result;

    public virtual IReadOnlyList<Task> Tasks => tasks;

    /// <summary>The value the work produced; null until it has.</summary>
    public virtual object? Result => result;
}
