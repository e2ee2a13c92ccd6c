using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.SceneLoader.Default;

/// <summary>
/// A scene load of the engine. It completes once, on whichever comes first of the engine operation's completion
/// and the scene-loaded notification of the scene this very operation built; a scene of the same name built by
/// another load is never taken for its own. It stops listening once complete.
/// </summary>
public sealed class LoadAsyncOperation : EngineSceneOperation
{
    private readonly SceneManager scenes;
    private Scene? assetHandler;

    public LoadAsyncOperation(SceneManager scenes, SceneOperation operation, string sceneName)
        : base(operation)
    {
        this.scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        SceneName = sceneName ?? throw new ArgumentNullException(nameof(sceneName));
        scenes.SceneLoaded += SceneLoaded;
        operation.Completed += OnEngineCompleted;
    }

    public string SceneName { get; }

    public int Priority
    {
        set => Operation.Priority = value;
    }

    public override object? AssetHandler => assetHandler;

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
        if (ReferenceEquals(scene, Operation.Scene))
        {
            assetHandler = scene;
            CallComplete();
        }
    }

    private void CallComplete()
    {
        if (HasCompleted)
        {
            return;
        }
        scenes.SceneLoaded -= SceneLoaded;
        Complete();
    }
}
