using Velmora.Engine.Core;

namespace Velmora.SceneLoader.Default;

/// <summary>A scene unload of the engine; it holds no scene.</summary>
public sealed class UnloadAsyncOperation : IAsyncOperation
{
    private readonly SceneOperation operation;
    private bool completedInvoked;
    private Action<IAsyncOperation>? completed;

    public UnloadAsyncOperation(SceneOperation operation)
    {
        this.operation = operation ?? throw new ArgumentNullException(nameof(operation));
        operation.Completed += OnEngineCompleted;
    }

    public bool IsDone => operation.IsDone;

    public float Progress => operation.Progress;

    public bool AllowSceneActivation
    {
        get => operation.AllowSceneActivation;
        set => operation.AllowSceneActivation = value;
    }

    public object? AssetHandler => null;

    public event Action<IAsyncOperation> Completed
    {
        add
        {
            if (completedInvoked)
            {
                value(this);
                return;
            }
            completed += value;
        }
        remove => completed -= value;
    }

    private void OnEngineCompleted(SceneOperation done)
    {
        done.Completed -= OnEngineCompleted;
        completedInvoked = true;
        Action<IAsyncOperation>? handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
