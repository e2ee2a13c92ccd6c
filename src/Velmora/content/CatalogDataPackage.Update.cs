using Velmora.Engine.Content;
using Velmora.Engine.Platform;

namespace Velmora.Services.RemoteData;

public partial class CatalogDataPackage
{
    /// <summary>
    /// One item of <c>_queue</c>: downloads the remote content, then updates the catalogue copy on the device (only
    /// after a complete download), reloads both catalogues and lets the download handle go. A check asked for
    /// meanwhile therefore always sees the reloaded catalogues. Fails when the download or the copy failed.
    /// </summary>
    protected async Task UpdateUnsafeAsync()
    {
        if (resourceLocations.Count == 0)
        {
            await CheckForUpdatesUnsafeAsync();
        }
        if (remoteCatalogHandler?.Catalog is null)
        {
            throw new InvalidOperationException($"The catalogue {catalogSource} could not be read; there is nothing to download.");
        }
        IList<ResourceLocation> locations = await remoteCatalogHandler.FilterLocationsAsync(LabelsFilter, MergeMode);
        ContentOperation<long> download = (await _mainQueue.EnqueueAsync(() => host.Content.DownloadDependenciesAsync(locations)))!;
        downloadOperation = download;
        Exception? failure;
        try
        {
            await download.Task;
            failure = download.OperationException;
            Log.Warning(" REloading stuff");
            if (failure is null)
            {
                failure = await TryAsync(UpdateCatalogCopyUnsafeAsync);
            }
            Exception? reload = await TryAsync(() => LoadCatalogsUnsafeAsync(true));
            failure ??= reload;
        }
        finally
        {
            downloadOperation = null;
            await _mainQueue.EnqueueAsync(() => host.Content.Release(download));
            Log.Warning(" Stuff reloaded");
        }
        Log.Warning(" Queue completed!");
        if (failure is not null)
        {
            throw new InvalidOperationException($"The content of {catalogSource} could not be updated: {failure.Message}", failure);
        }
    }

    /// <summary>Runs one step after the download; its failure is logged and handed back, so the steps after it still run.</summary>
    private static async Task<Exception?> TryAsync(Func<Task> step)
    {
        try
        {
            await step();
            return null;
        }
        catch (Exception e)
        {
            Log.Error("A step after the content download failed: " + e);
            return e;
        }
    }

    /// <summary>
    /// Has the content system refresh its copy of the catalogue on the device (which the cached handler reads),
    /// then takes back the locators that doing so registered: only the package registers locators.
    /// </summary>
    private async Task UpdateCatalogCopyUnsafeAsync()
    {
        IResourceLocator[] before = (await _mainQueue.EnqueueAsync(() => host.Content.ResourceLocators.ToArray()))!;
        ContentOperation<IReadOnlyList<IResourceLocator>>? updating = await _mainQueue.EnqueueAsync(() => host.Content.UpdateCatalogs([remoteCatalogHandler!.Source]));
        await updating!.Task;
        IResourceLocator[] after = (await _mainQueue.EnqueueAsync(() => host.Content.ResourceLocators.ToArray()))!;
        foreach (IResourceLocator added in after.Where(locator => !before.Contains(locator)))
        {
            await _mainQueue.EnqueueAsync(() => host.Content.RemoveResourceLocator(added));
        }
        if (updating.OperationException is { } error)
        {
            throw new InvalidOperationException($"The copy of the catalogue {catalogSource} on the device could not be updated: {error.Message}", error);
        }
    }
}
