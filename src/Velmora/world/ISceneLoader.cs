using Velmora.Engine.Core;

namespace Velmora.SceneLoader;

/// <summary>Loads scenes by name and unloads them again, so callers do not depend on how scenes are stored.</summary>
public interface ISceneLoader
{
    IAsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode, bool activateOnLoad, int priority);

    /// <summary>Unloads the scene that a load operation returned as its <see cref="IAsyncOperation.AssetHandler"/>.</summary>
    IAsyncOperation UnloadSceneAsync(object assetHandler);
}
