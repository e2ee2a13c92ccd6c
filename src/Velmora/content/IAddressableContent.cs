using Velmora.Engine.Core;

namespace Velmora.Services.RemoteData;

/// <summary>
/// The addressable-content system as the game uses it: assets and scenes loaded by content address, released
/// when done. Every call is made on the main thread, and every handle completes there.
/// </summary>
public interface IAddressableContent
{
    /// <summary>The resource locators that currently answer content requests.</summary>
    int ResourceLocatorCount { get; }

    Task InitializeAsync();

    /// <summary>Loads the asset at <paramref name="address"/>; the handle fails for an address nothing answers.</summary>
    IContentHandle<T> LoadAssetAsync<T>(string address) where T : class;

    /// <summary>Gives back one load of an asset obtained from <see cref="LoadAssetAsync{T}"/>.</summary>
    void Release(object asset);

    /// <summary>
    /// Loads the scene at <paramref name="address"/>. With <paramref name="activateOnLoad"/> the handle completes
    /// once the scene is built; without it, once the scene is ready to activate.
    /// </summary>
    IContentHandle<IContentScene> LoadSceneAsync(string address, LoadSceneMode mode, bool activateOnLoad, int priority);

    /// <summary>Unloads a scene loaded through <see cref="LoadSceneAsync"/> and lets go of its load.</summary>
    IContentHandle<IContentScene> UnloadSceneAsync(IContentScene scene);
}
