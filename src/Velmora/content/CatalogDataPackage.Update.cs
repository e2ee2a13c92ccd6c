using Velmora.Engine.Content;
using Velmora.Engine.Platform;
using Velmora.Utils.Async;

namespace Velmora.Services.RemoteData;

public partial class CatalogDataPackage
{
    /// <summary>
    /// Starts the download of the remote content and queues what follows it on <c>_queue</c>: waiting for the
    /// download, updating the catalogue copy on the device (only after a complete download), reloading both
    /// catalogues and letting the download handle go. Yields what the download came to once those have run.
    /// </summary>
    protected async Task<DownloadOutcome> UpdateUnsafeAsync()
    {
        if (resourceLocations.Count == 0)
        {
            await CheckForUpdatesUnsafeAsync().ConfigureAwait(false);
        }
        if (remoteCatalogHandler?.Catalog is null)
        {
            throw new InvalidOperationException($"The catalogue {catalogSource} could not be read; there is nothing to download.");
        }
        IList<ResourceLocation> locations = await remoteCatalogHandler.FilterLocationsAsync(LabelsFilter, MergeMode).ConfigureAwait(false);
        ContentOperation<long> download = (await _mainQueue.EnqueueAsync(() => host.Content.DownloadDependenciesAsync(locations)).ConfigureAwait(false))!;
        downloadOperation = download;
        var outcome = new DownloadOutcome();
        _queue.Enqueue(async () =>
        {
            await download.Task.ConfigureAwait(false);
            outcome.Error = download.OperationException;
        });
        _queue.Enqueue(() => Log.Warning(" REloading stuff"));
        _queue.Enqueue(async () =>
        {
            if (outcome.Error is not null)
            {
                return;
            }
            try
            {
                await UpdateCatalogCopyUnsafeAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                outcome.Error = e;
                throw;
            }
        });
        _queue.Enqueue(() => LoadCatalogsUnsafeAsync(true));
        _queue.Enqueue(async () =>
        {
            downloadOperation = null;
            await _mainQueue.EnqueueAsync(() => host.Content.Release(download)).ConfigureAwait(false);
        });
        _queue.Enqueue(() => Log.Warning(" Stuff reloaded"));
        return outcome;
    }

    /// <summary>
    /// Has the content system refresh its copy of the catalogue on the device (which the cached handler reads),
    /// then takes back the locators that doing so registered: only the package registers locators.
    /// </summary>
    private async Task UpdateCatalogCopyUnsafeAsync()
    {
        IResourceLocator[] before = (await _mainQueue.EnqueueAsync(() => host.Content.ResourceLocators.ToArray()).ConfigureAwait(false))!;
        ContentOperation<IReadOnlyList<IResourceLocator>>? updating = await _mainQueue.EnqueueAsync(() => host.Content.UpdateCatalogs([remoteCatalogHandler!.Source])).ConfigureAwait(false);
        await updating!.Task.ConfigureAwait(false);
        IResourceLocator[] after = (await _mainQueue.EnqueueAsync(() => host.Content.ResourceLocators.ToArray()).ConfigureAwait(false))!;
        foreach (IResourceLocator added in after.Where(locator => !before.Contains(locator)))
        {
            await _mainQueue.EnqueueAsync(() => host.Content.RemoveResourceLocator(added)).ConfigureAwait(false);
        }
        if (updating.OperationException is { } error)
        {
            throw new InvalidOperationException($"The copy of the catalogue {catalogSource} on the device could not be updated: {error.Message}", error);
        }
    }

    /// <summary>What an update's download came to: null while it runs or when it completed, else why it failed.</summary>
    protected sealed class DownloadOutcome
    {
        public Exception? Error { get; set; }
    }
}
