using Velmora.Services.RemoteData;

namespace Velmora.SectorShuffler;

/// <summary>A content address with the asset loaded from it, held until released.</summary>
public sealed class AssetReference
{
    public string address = "";

    public object? Asset { get; private set; }

    /// <summary>Loads the asset; the task faults when the content system gives none.</summary>
    public async Task<T> LoadAssetAsync<T>(IAddressableContent content) where T : class
    {
        ArgumentNullException.ThrowIfNull(content);
        IContentHandle<T> handle = content.LoadAssetAsync<T>(address);
        T asset = await handle.Task ?? throw new InvalidOperationException($"The asset at '{address}' could not be loaded: {handle.OperationException?.Message}", handle.OperationException);
        Asset = asset;
        return asset;
    }

    /// <summary>Gives the loaded asset back; nothing happens when none is held.</summary>
    public void ReleaseAsset(IAddressableContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Asset is { } asset)
        {
            Asset = null;
            content.Release(asset);
        }
    }

    public override string ToString() => address;
}
