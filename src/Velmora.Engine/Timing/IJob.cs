namespace Velmora.Engine.Timing;

/// <summary>
/// Work for a worker thread. A job is a value carrying its own copies of the data it reads and the arrays it
/// writes its results to; it touches nothing else, above all no scene object and no physics.
/// </summary>
public interface IJob
{
    void Execute();
}
