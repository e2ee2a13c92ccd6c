using Velmora.Engine.Core;

namespace Velmora.SceneLoader.Default;

/// <summary>
/// What a load and an unload through the engine's scene manager share: progress and activation are the engine
/// operation's, and the completion handlers run once; a handler added after that runs at once.
/// </summary>
public abstract class EngineSceneOperation : IAsyncOperation
{
    private Action<IAsyncOperation>? completed;

    protected EngineSceneOperation(SceneOperation operation)
    {
        Operation = operation ?? throw new ArgumentNullException(nameof(operation));
    }

    public bool IsDone => Operation.IsDone;

    public float Progress => Operation.Progress;

    public bool AllowSceneActivation
    {
        get => Operation.AllowSceneActivation;
        set => Operation.AllowSceneActivation = value;
    }

    public abstract object? AssetHandler { get; }

    protected SceneOperation Operation { get; }

    protected bool HasCompleted { get; private set; }

    public event Action<IAsyncOperation> Completed
    {
        add
        {
            if (HasCompleted)
            {
                value(this);
                return;
            }
            completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Runs the completion handlers; only the first call does anything.</summary>
    protected void Complete()
    {
        if (HasCompleted)
        {
            return;
        }
        HasCompleted = true;
        Action<IAsyncOperation>? handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
