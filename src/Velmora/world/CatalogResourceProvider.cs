using System.Globalization;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Services.RemoteData;

namespace Velmora.ResourceProvider;

/// <summary>
/// Assets by address from the addressable-content system, reference-counted. A load asked for while the same
/// address is still loading shares that load: one object, one content request, and the references it asks for.
/// A failed load stores nothing and fails every request that shared it. Main thread only.
/// </summary>
public sealed class CatalogResourceProvider : IResourceProvider
{
    private readonly IAddressableContent content;
    private readonly Dictionary<string, LoadedAsset> loadedAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingLoad> pendingLoads = new(StringComparer.Ordinal);

    public CatalogResourceProvider(IAddressableContent content)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
    }

    /// <summary>The references counted for an address; 0 once released, and for one never loaded.</summary>
    public int ReferenceCount(string resourceIdentifier) => loadedAssets.GetValueOrDefault(resourceIdentifier)?.References ?? 0;

    public Task InitializeAsync() => content.InitializeAsync();

    /// <summary>
    /// An asset already loaded comes back at once, in a task kept with it, so the sector chain asking again for a
    /// template it holds allocates nothing.
    /// </summary>
    public Task<T?> LoadAssetAsync<T>(string resourceIdentifier, bool increaseReferenceWhenAlreadyLoaded) where T : class
    {
        ArgumentNullException.ThrowIfNull(resourceIdentifier);
        if (loadedAssets.TryGetValue(resourceIdentifier, out LoadedAsset? loaded) && loaded.Asset is not null)
        {
            Log.Info($"CatalogResourceProvider.LoadAssetAsync Asset already loaded: {resourceIdentifier}");
            if (increaseReferenceWhenAlreadyLoaded)
            {
                loaded.References++;
            }
            return loaded.Loaded<T>();
        }
        return LoadOrShareAsync<T>(resourceIdentifier, increaseReferenceWhenAlreadyLoaded);
    }

    private async Task<T?> LoadOrShareAsync<T>(string resourceIdentifier, bool increaseReferenceWhenAlreadyLoaded) where T : class
    {
        if (pendingLoads.TryGetValue(resourceIdentifier, out PendingLoad? pending))
        {
            Log.Info("CatalogResourceProvider.LoadAssetAsync Asset already loading: " + resourceIdentifier);
            if (increaseReferenceWhenAlreadyLoaded)
            {
                pending.ExtraReferences++;
            }
            return await pending.Asset! as T;
        }
        var load = new PendingLoad();
        pendingLoads[resourceIdentifier] = load;
        load.Asset = LoadAsync<T>(resourceIdentifier, load);
        return await load.Asset as T;
    }

    public void UnloadAsset<T>(T? resource) where T : class
    {
        if (resource is null)
        {
            Log.Error("Cannot unload asset: resource handler is null");
            return;
        }
        foreach ((string _, LoadedAsset loaded) in loadedAssets)
        {
            if (!ReferenceEquals(loaded.Asset, resource))
            {
                continue;
            }
            loaded.References--;
            if (loaded.References <= 0)
            {
                loaded.Asset = null;
                content.Release(resource);
            }
            return;
        }
        Log.Error("Resource not found! Probably not loaded with this data provider");
    }

    private async Task<object> LoadAsync<T>(string id, PendingLoad load) where T : class
    {
        double started = RealTime();
        try
        {
            IContentHandle<T> handle = content.LoadAssetAsync<T>(id);
            T? asset = await handle.Task;
            if (asset is null)
            {
                throw new InvalidOperationException($"The asset '{id}' could not be loaded: {handle.OperationException?.Message ?? "the content system gave nothing"}", handle.OperationException);
            }
            Log.Info("CatalogResourceProvider.LoadAssetAsync loaded asset " + asset + " in " + (RealTime() - started).ToString(CultureInfo.InvariantCulture) + "s");
            int references = 1 + load.ExtraReferences;
            if (loadedAssets.TryGetValue(id, out LoadedAsset? entry))
            {
                // The count of a released asset is reused from 0.
                entry.Asset = asset;
                entry.References += references;
            }
            else
            {
                loadedAssets[id] = new LoadedAsset(asset, references);
            }
            return asset;
        }
        finally
        {
            pendingLoads.Remove(id);
        }
    }

    private static double RealTime() => EngineHost.Current?.Time.RealtimeSinceStartup ?? 0;

    private sealed class LoadedAsset(object asset, int references)
    {
        private object? asset = asset;
        private Task? loaded;

        /// <summary>Null once released; the count stays, at 0 or below.</summary>
        public object? Asset
        {
            get => asset;
            set
            {
                asset = value;
                loaded = null;
            }
        }

        public int References { get; set; } = references;

        /// <summary>The asset as a <typeparamref name="T"/> (null when it is not one) in a completed task, made once.</summary>
        public Task<T?> Loaded<T>() where T : class
        {
            if (loaded is not Task<T?> typed)
            {
                typed = Task.FromResult(asset as T);
                loaded = typed;
            }
            return typed;
        }
    }

    private sealed class PendingLoad
    {
        /// <summary>Set as soon as the load has started; it is pending only from then until it ends.</summary>
        public Task<object>? Asset { get; set; }

        public int ExtraReferences { get; set; }
    }
}
