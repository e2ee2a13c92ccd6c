using Velmora.Engine.Content;
using Velmora.Utils;
using Velmora.Utils.Async;

namespace Velmora.Services.RemoteData;

/// <summary>
/// Reads the catalogue at an address, with its hash file beside it, through the content system's resource
/// providers; every content-system call goes through its own serial queue on the main thread, and every handle it
/// takes is released. Its methods may be called from worker threads.
/// </summary>
public class RemoteCatalogHandler : ICatalogHandler
{
    public const string RemoteSuffix = "_remote";

    private readonly ContentSystem content;
    private readonly string source;
    private readonly IDispatchQueue mainThreadDispatcher;
    private Catalog? loadedCatalog;

    public RemoteCatalogHandler(ContentSystem content, string source)
        : this(content, source, RemoteSuffix)
    {
    }

    protected RemoteCatalogHandler(ContentSystem content, string source, string locatorNamePrefix)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        LocatorNamePrefix = locatorNamePrefix;
        mainThreadDispatcher = new ExtendedSerialTaskQueue(MainThreadDispatcher.MainScheduler ?? throw new InvalidOperationException("The catalogue handlers need the main-thread scheduler."));
    }

    public string Source => source;

    public Catalog? Catalog => loadedCatalog;

    /// <summary>Appended to the source to name the catalogue's location, and so its locator.</summary>
    public string LocatorNamePrefix { get; }

    /// <summary>
    /// The location of the catalogue file at <paramref name="path"/>, named <paramref name="path"/> +
    /// <paramref name="nameSuffix"/>, which depends on its hash file: the same address with its final ".json"
    /// replaced by ".hash".
    /// </summary>
    public static ResourceLocation CreateCatalogLocation(string path, string nameSuffix)
    {
        ArgumentNullException.ThrowIfNull(path);
        var hash = new ResourceLocation(path, ContentAddress.HashAddress(path), ContentProviders.Text, typeof(string));
        return new ResourceLocation(path + nameSuffix, path, ContentProviders.Catalog, typeof(ContentCatalogData), [hash]);
    }

    public async Task<Catalog?> LoadAsync()
    {
        ResourceLocation location = CreateCatalogLocation(source, LocatorNamePrefix);
        ContentCatalogData? data = await ProvideAsync<ContentCatalogData>(location);
        if (data is null)
        {
            return null;
        }
        IResourceLocator? locator = await mainThreadDispatcher.EnqueueAsync(() => (IResourceLocator)data.CreateLocator());
        string? hash = await ProvideAsync<string>(location.Dependencies[0]);
        loadedCatalog = new Catalog(location, locator!, hash);
        return loadedCatalog;
    }

    public async Task<IList<ResourceLocation>> FilterLocationsAsync(IEnumerable<string>? filters, MergeMode mergeMode)
    {
        if (loadedCatalog is not { } catalog)
        {
            return [];
        }
        IResourceLocator locator = catalog.locator;
        if (filters is null)
        {
            await RegisterAsync(locator);
            return await LocateAsync(locator.Keys, distinct: false);
        }
        string[] labels = [.. filters];
        List<ResourceLocation> selected = mergeMode switch
        {
            MergeMode.Union => [.. labels.SelectMany(label => LocationsOf(locator, label))],
            MergeMode.Intersection => Intersect(locator, labels),
            _ => [.. locator.Keys.SelectMany(key => LocationsOf(locator, key))],
        };
        await RegisterAsync(locator);
        return await LocateAsync(selected.Select(location => (object)location.PrimaryKey), distinct: true);
    }

    private static List<ResourceLocation> Intersect(IResourceLocator locator, string[] labels)
    {
        if (labels.Length == 0)
        {
            throw new ArgumentException("An intersection of labels needs at least one label.", nameof(labels));
        }
        List<ResourceLocation> result = LocationsOf(locator, labels[0]);
        foreach (string label in labels.Skip(1))
        {
            List<ResourceLocation> next = LocationsOf(locator, label);
            result = [.. result.Distinct().Where(next.Contains)];
        }
        return result;
    }

    private static List<ResourceLocation> LocationsOf(IResourceLocator locator, object key) =>
        locator.Locate(key, null, out IList<ResourceLocation> locations) ? [.. locations] : [];

    /// <summary>Provides the resource at a location on the main thread, waits for it and releases the handle; null when it could not be read.</summary>
    private async Task<T?> ProvideAsync<T>(ResourceLocation location) where T : class
    {
        ContentOperation<T>? handle = await mainThreadDispatcher.EnqueueAsync(() => content.ProvideResource<T>(location));
        T? resource = await handle!.Task;
        await mainThreadDispatcher.EnqueueAsync(() => content.Release(handle));
        return resource;
    }

    private Task RegisterAsync(IResourceLocator locator) => mainThreadDispatcher.EnqueueAsync(() =>
    {
        if (!content.ResourceLocators.Any(registered => registered.LocatorId == locator.LocatorId))
        {
            content.AddResourceLocator(locator);
        }
    });

    private async Task<IList<ResourceLocation>> LocateAsync(IEnumerable<object> keys, bool distinct)
    {
        object[] list = [.. keys];
        ContentOperation<IList<ResourceLocation>>? handle = await mainThreadDispatcher.EnqueueAsync(() => content.LoadResourceLocationsAsync(list, MergeMode.Union));
        IList<ResourceLocation>? found = await handle!.Task;
        await mainThreadDispatcher.EnqueueAsync(() => content.Release(handle));
        if (handle.OperationException is { } error)
        {
            throw new InvalidOperationException($"The locations of the catalogue {source} could not be looked up: {error.Message}", error);
        }
        return distinct ? [.. found!.Distinct()] : found!;
    }
}
