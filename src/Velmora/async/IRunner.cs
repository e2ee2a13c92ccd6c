namespace Velmora.Utils.Async.Runners;

/// <summary>
/// One unit of work as an ordered list of tasks: a queue starts the first if it is still cold, and the work is
/// over when the last has ended.
/// </summary>
public interface IRunner
{
    IReadOnlyList<Task> Tasks { get; }
}
