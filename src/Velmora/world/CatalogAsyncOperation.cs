using Velmora.Services.RemoteData;

namespace Velmora.SceneLoader;

/// <summary>
/// A scene operation of the addressable-content system. A load completes once its scene has activated (or at
/// once when activation is not allowed); it counts as done only then, so an awaiter never resumes before the
/// activation. An unload completes with its content operation and holds no scene.
/// </summary>
public sealed class CatalogAsyncOperation : IAsyncOperation
{
    private readonly IContentHandle<IContentScene> asyncOperation;
    private readonly bool isUnload;
    private bool allowSceneActivation;
    private bool completedInvoked;
    private Action<IAsyncOperation>? completed;

    public CatalogAsyncOperation(IContentHandle<IContentScene> asyncOperation, bool isUnload = false)
    {
        this.asyncOperation = asyncOperation ?? throw new ArgumentNullException(nameof(asyncOperation));
        this.isUnload = isUnload;
        allowSceneActivation = true;
        asyncOperation.Completed += OnHandleCompleted;
    }

    public bool IsDone => completedInvoked;

    public float Progress => completedInvoked ? 1f : asyncOperation.PercentComplete;

    public bool AllowSceneActivation
    {
        get => allowSceneActivation;
        set => allowSceneActivation = value;
    }

    public object? AssetHandler => isUnload ? null : asyncOperation.Result;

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

    private void OnHandleCompleted(IContentHandle<IContentScene> handle)
    {
        handle.Completed -= OnHandleCompleted;
        if (!isUnload && handle.IsDone && handle.OperationException is null && allowSceneActivation && handle.Result is { } scene)
        {
            scene.ActivateAsync().Completed += _ => CallComplete();
            return;
        }
        CallComplete();
    }

    private void CallComplete()
    {
        completedInvoked = true;
        Action<IAsyncOperation>? handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
