/*
 * Starts scene loads and unloads on the content system and wraps each content handle in a
 * CatalogAsyncOperation, which callers poll or await. A completion handler shared by both paths
 * logs the exception of a failed handle. The scene a load yields as its AssetHandler is what
 * UnloadSceneAsync expects back.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Services.RemoteData;

namespace Velmora.SceneLoader;

/// <summary>Loads scenes by content address through the addressable-content system.</summary>
public sealed class CatalogSceneLoader : ISceneLoader
{
    private readonly IAddressableContent content;

    public CatalogSceneLoader(IAddressableContent content)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
    }

    public IAsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        Log.Warning(" CHECKING stuff, locators: " + content.ResourceLocatorCount);
        IContentHandle<IContentScene> handle = content.LoadSceneAsync(sceneName, mode, activateOnLoad, priority);
        handle.Completed += ReportFailure;
        return new CatalogAsyncOperation(handle);
    }

    /// <summary>Unloads a scene instance that a load returned; anything else completes at once with an error line.</summary>
    public IAsyncOperation UnloadSceneAsync(object assetHandler)
    {
        Log.Info("CatalogSceneLoader: unloading " + assetHandler);
        // Anything but an IContentScene, null included, becomes a failed handle instead of a
        // thrown exception, so the caller still gets an operation to wait on.
        IContentHandle<IContentScene> handle = assetHandler is IContentScene scene
            ? content.UnloadSceneAsync(scene)
            : ContentHandle<IContentScene>.Failed("Unload scene " + assetHandler, new ArgumentException($"'{assetHandler}' is not a scene loaded by address.", nameof(assetHandler)));
        handle.Completed += ReportFailure;
        // The flag keeps AssetHandler null and skips scene activation when the handle completes.
        return new CatalogAsyncOperation(handle, isUnload: true);
    }

    private static void ReportFailure(IContentHandle<IContentScene> handle)
    {
        if (handle.OperationException is { } error)
        {
            Log.Error($"The content operation '{handle}' failed: {error.Message}");
        }
    }
}
