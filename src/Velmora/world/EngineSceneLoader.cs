/*
 * Starts loads and unloads on the engine's SceneManager and wraps each engine operation so that
 * callers can poll or await it. A load's AssetHandler is the Scene that UnloadSceneAsync takes
 * back.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.SceneLoader.Default;

/// <summary>Loads scenes by name through the engine's own scene manager.</summary>
public sealed class EngineSceneLoader : ISceneLoader
{
    private readonly SceneManager scenes;

    public EngineSceneLoader(SceneManager scenes)
    {
        this.scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
    }

    public IAsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        SceneOperation operation = scenes.LoadSceneAsync(sceneName, mode);
        // The constructor subscribes to the scene-loaded and completion events, so the wrapper is
        // already listening when activation is set below.
        var wrapped = new LoadAsyncOperation(scenes, operation, sceneName);
        operation.AllowSceneActivation = activateOnLoad;
        wrapped.Priority = priority;
        return wrapped;
    }

    /// <summary>Unloads the engine scene that a load returned.</summary>
    public IAsyncOperation UnloadSceneAsync(object assetHandler)
    {
        Log.Info("Trying to unload this scene: " + assetHandler);
        // A null handle or one of another type throws here, before any unload has started.
        Scene scene = assetHandler as Scene ?? throw new ArgumentException($"'{assetHandler}' is not a scene of the engine.", nameof(assetHandler));
        return new UnloadAsyncOperation(scenes.UnloadSceneAsync(scene));
    }
}
