using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.SceneLoader.Default;

/// <summary>
/// A scene load of the engine. It completes once, on whichever comes first of the engine operation's completion
/// and the scene-loaded notification of the scene this very operation built; a scene of the same name built by
/// another load is never taken for its own. It stops listening once complete.
/// </summary>
public sealed class LoadAsyncOperation : IAsyncOperation
{
    private readonly SceneManager scenes;
    private readonly SceneOperation operation;
    private Scene? assetHandler;
    private bool completedInvoked;
    private Action<IAsyncOperation>? completed;

    public LoadAsyncOperation(SceneManager scenes, SceneOperation operation, string sceneName)
    {
        this.scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        this.operation = operation ?? throw new ArgumentNullException(nameof(operation));
        SceneName = sceneName ?? throw new ArgumentNullException(nameof(sceneName));
        scenes.SceneLoaded += SceneLoaded;
        operation.Completed += OnEngineCompleted;
    }

    public string SceneName { get; }

    public bool IsDone => operation.IsDone;

    public float Progress => operation.Progress;

    public bool AllowSceneActivation
    {
        get => operation.AllowSceneActivation;
        set => operation.AllowSceneActivation = value;
    }

    public int Priority
    {
        set => operation.Priority = value;
    }

    public object? AssetHandler => assetHandler;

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
        Log.Info("DefaultSceneLoader: Completed!");
        if (done.Error is null)
        {
            assetHandler ??= done.Scene;
        }
        CallComplete();
    }

    private void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Log.Info("DefaultSceneLoader: SceneLoaded! " + scene);
        if (ReferenceEquals(scene, operation.Scene))
        {
            assetHandler = scene;
            CallComplete();
        }
    }

    private void CallComplete()
    {
        if (completedInvoked)
        {
            return;
        }
        completedInvoked = true;
        scenes.SceneLoaded -= SceneLoaded;
        Action<IAsyncOperation>? handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
