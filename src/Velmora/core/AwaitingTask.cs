namespace Velmora;

/// <summary>A callback waiting for a set of dependency names.</summary>
public sealed class AwaitingTask(IReadOnlyList<string> dependencies, Action task, Action? onTimeout)
{
    public IReadOnlyList<string> Dependencies { get; } = dependencies;

    public Action Task { get; } = task;

    public Action? OnTimeout { get; } = onTimeout;

    public bool Done { get; internal set; }
}
