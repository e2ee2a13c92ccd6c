using Velmora.Engine.Content;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Utils;
using Velmora.Utils.Async;

namespace Velmora.Services.RemoteData;

/// <summary>
/// A content package over one catalogue: the remote catalogue at <see cref="CatalogSource"/> and the copy the
/// content system keeps on the device, compared on each check. Whole operations (a check, an update and the steps
/// after its download) run one at a time on <c>_queue</c>, off the main thread (in frame order under a host that
/// runs its jobs inline); every content-system call runs on the main thread through <c>_mainQueue</c>.
/// </summary>
/// <remarks>
/// Beyond the plain comparison: a check that cannot read the remote catalogue (offline, say) completes with
/// what the cache says instead of failing, and never leaves the remote catalogue's locator registered; an
/// update runs with everything after its download as one item, so a check asked for meanwhile waits for all
/// of it; the catalogue copy on the device is updated only once the download has completed, so an interrupted
/// download leaves the cached content as usable as before; and an update whose download failed fails.
/// </remarks>
public partial class CatalogDataPackage : IDataPackage
{
    private readonly EngineHost host;
    private readonly string catalogSource;
    private readonly ExtendedSerialTaskQueue _queue;
    private readonly ExtendedSerialTaskQueue _mainQueue;
    private volatile bool isDataAvailable;
    private volatile bool isUpdateAvailable;
    private volatile bool isPendingUpdateCompatible;
    private long updateSize;
    private IList<ResourceLocation> resourceLocations = [];
    private Version? minimumVersion;
    private volatile ContentOperation? downloadOperation;
    private ICatalogHandler? remoteCatalogHandler;
    private ICatalogHandler? cachedCatalogHandler;

    public CatalogDataPackage(EngineHost host, string catalogSource, IReadOnlyList<string>? labelsFilter, MergeMode mergeMode)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.catalogSource = catalogSource ?? throw new ArgumentNullException(nameof(catalogSource));
        LabelsFilter = labelsFilter;
        MergeMode = mergeMode;
        // Worker threads, or frame order where the host runs its jobs inline.
        _queue = new ExtendedSerialTaskQueue(host.Jobs.RunsInline ? MainThreadDispatcher.CreateScheduler(host) : null);
        _mainQueue = new ExtendedSerialTaskQueue(MainThreadDispatcher.MainScheduler ?? throw new InvalidOperationException("The content packages need the main-thread scheduler."));
    }

    public string CatalogSource => catalogSource;

    /// <summary>The labels whose content belongs to the package; null for all of the catalogue.</summary>
    public IReadOnlyList<string>? LabelsFilter { get; }

    public MergeMode MergeMode { get; }

    public virtual bool IsDataAvailable => isDataAvailable;

    public virtual bool IsUpdateAvailable => isUpdateAvailable;

    public virtual bool IsPendingUpdateCompatible => isPendingUpdateCompatible;

    public virtual long UpdateSize => Interlocked.Read(ref updateSize);

    public virtual ContentOperation? DownloadOperation => downloadOperation;

    /// <summary>Whether the last check could read the remote catalogue.</summary>
    public virtual bool IsRemoteCatalogLoaded => remoteCatalogHandler?.Catalog is not null;

    /// <summary>The minimum game version of the remote catalogue, from the last check that found one.</summary>
    public Version? MinimumVersion => minimumVersion;

    public virtual Task CheckForUpdatesAsync() => _queue.EnqueueAsync(CheckForUpdatesUnsafeAsync);

    public virtual Task UpdateAsync() => _queue.EnqueueAsync(UpdateUnsafeAsync);

    protected async Task CheckForUpdatesUnsafeAsync()
    {
        try
        {
            await LoadCatalogsUnsafeAsync(true);
            if (!isUpdateAvailable && isDataAvailable)
            {
                minimumVersion = null;
                Interlocked.Exchange(ref updateSize, 0);
                return;
            }
            if (remoteCatalogHandler?.Catalog is not { } remote)
            {
                // Nothing to compare with (offline, or the origin does not answer): the cache's flags stand.
                Log.Warning(" No remote catalogue at " + catalogSource);
                minimumVersion = null;
                Interlocked.Exchange(ref updateSize, 0);
                return;
            }
            IList<ResourceLocation> remoteLocations = await remoteCatalogHandler.FilterLocationsAsync(LabelsFilter, MergeMode);
            long remoteSize = await DownloadSizeAsync(remoteLocations);
            minimumVersion = null;
            await CheckVersionUnsafeAsync(remote);
            Interlocked.Exchange(ref updateSize, remoteSize);
            if (!isUpdateAvailable)
            {
                isUpdateAvailable = remoteSize > 0;
            }
        }
        finally
        {
            if (remoteCatalogHandler?.Catalog is { } checkedRemote)
            {
                await _mainQueue.EnqueueAsync(() => host.Content.RemoveResourceLocator(checkedRemote.locator));
            }
        }
    }

    protected async Task LoadCatalogsUnsafeAsync(bool forceReplace)
    {
        remoteCatalogHandler = await ReplaceAsync(remoteCatalogHandler, forceReplace, () => new RemoteCatalogHandler(host.Content, catalogSource));
        cachedCatalogHandler = await ReplaceAsync(cachedCatalogHandler, forceReplace, () => new CachedCatalogHandler(host.Content, catalogSource));
        resourceLocations = [];
        if (cachedCatalogHandler.Catalog is not { } cached)
        {
            isDataAvailable = false;
            isUpdateAvailable = true;
            return;
        }
        isUpdateAvailable = remoteCatalogHandler.Catalog is { } remote && !cached.IsSameAs(remote);
        IList<ResourceLocation> cachedLocations = await cachedCatalogHandler.FilterLocationsAsync(LabelsFilter, MergeMode);
        long cachedSize = await DownloadSizeAsync(cachedLocations);
        isDataAvailable = cachedSize == 0;
        if (!isDataAvailable)
        {
            Log.Warning(" Data not available!");
            return;
        }
        resourceLocations = cachedLocations;
        await _mainQueue.EnqueueAsync(() => EnsureLocatorIsRegisteredUnsafe(cached.locator));
        Log.Warning(" ENsured that the locator is registered!");
    }

    /// <summary>On the main thread: registers the locator unless this very object is registered already.</summary>
    protected void EnsureLocatorIsRegisteredUnsafe(IResourceLocator locator)
    {
        if (host.Content.ResourceLocators.Contains(locator))
        {
            Log.Info("EnsureLocatorIsRegisteredUnsafe already there");
            return;
        }
        Log.Info("EnsureLocatorIsRegisteredUnsafe not inside");
        host.Content.AddResourceLocator(locator);
    }

    private async Task<ICatalogHandler> ReplaceAsync(ICatalogHandler? handler, bool forceReplace, Func<ICatalogHandler> create)
    {
        if (handler is not null && !forceReplace)
        {
            return handler;
        }
        if (handler?.Catalog is { } old)
        {
            await _mainQueue.EnqueueAsync(() => host.Content.RemoveResourceLocator(old.locator));
        }
        ICatalogHandler fresh = (await _mainQueue.EnqueueAsync(create))!;
        await fresh.LoadAsync();
        return fresh;
    }

    private async Task CheckVersionUnsafeAsync(Catalog remote)
    {
        if (!remote.locator.Locate(GameContent.MetadataKey, typeof(DataPackageVersionSupport), out IList<ResourceLocation> locations) || locations.Count == 0)
        {
            Log.Info("NOT Found new version!: ");
            return;
        }
        Log.Info("Found new version! Loading...");
        ContentOperation<DataPackageVersionSupport>? loading = await _mainQueue.EnqueueAsync(() =>
        {
            EnsureLocatorIsRegisteredUnsafe(remote.locator);
            return host.Content.LoadAssetAsync<DataPackageVersionSupport>(locations[0]);
        });
        DataPackageVersionSupport? support = await loading!.Task;
        await _mainQueue.EnqueueAsync(() => host.Content.Release(loading));
        if (support is null)
        {
            throw new InvalidOperationException($"The version requirement of {catalogSource} could not be read: {loading.OperationException?.Message}", loading.OperationException);
        }
        Log.Info("Result: " + support.minimumVersion);
        string applicationVersion = (await _mainQueue.EnqueueAsync(() => host.Application.Version))!;
        try
        {
            Version application = VersionRule.Parse(applicationVersion);
            Version minimum = VersionRule.Parse(support.minimumVersion);
            minimumVersion = minimum;
            isPendingUpdateCompatible = VersionRule.IsCompatible(application, minimum);
            Log.Info("Current version: " + applicationVersion);
            Log.Info("Remote version: " + minimum);
            Log.Info("Compatible: " + isPendingUpdateCompatible);
        }
        catch (FormatException e)
        {
            Log.Error("Error at parsing version: " + e.Message);
        }
    }

    /// <summary>Bytes still to download for the locations; a failed computation fails the caller.</summary>
    private async Task<long> DownloadSizeAsync(IList<ResourceLocation> locations)
    {
        ContentOperation<long>? sizing = await _mainQueue.EnqueueAsync(() => host.Content.GetDownloadSizeAsync(locations));
        long size = await sizing!.Task;
        await _mainQueue.EnqueueAsync(() => host.Content.Release(sizing));
        if (sizing.OperationException is { } error)
        {
            throw new InvalidOperationException($"The download size of {catalogSource} could not be computed: {error.Message}", error);
        }
        return size;
    }
}
