namespace Velmora.ResourceProvider;

/// <summary>
/// Assets by content address: loaded once, the same object handed to every later request, and released when the
/// last user has unloaded it.
/// </summary>
public interface IResourceProvider
{
    Task InitializeAsync();

    /// <summary>The asset at <paramref name="resourceIdentifier"/>; a repeated load counts a reference only when <paramref name="increaseReferenceWhenAlreadyLoaded"/>.</summary>
    Task<T?> LoadAssetAsync<T>(string resourceIdentifier, bool increaseReferenceWhenAlreadyLoaded) where T : class;

    void UnloadAsset<T>(T? resource) where T : class;
}
