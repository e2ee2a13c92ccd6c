using System.Security.Cryptography;

namespace Velmora.Engine.Content;

public sealed partial class ContentSystem
{
    private readonly Dictionary<string, BundleDownload> downloads = new(StringComparer.Ordinal);
    private readonly HashSet<string> verifiedBundles = new(StringComparer.Ordinal);

    /// <summary>Bytes still to download for the bundles the locations need (those not in the cache already).</summary>
    public ContentOperation<long> GetDownloadSizeAsync(IEnumerable<ResourceLocation> locations)
    {
        ArgumentNullException.ThrowIfNull(locations);
        ResourceLocation[] list = [.. locations];
        return DownloadSize(() => list);
    }

    /// <summary>Bytes still to download for everything the locators have under a key (an address or a label).</summary>
    public ContentOperation<long> GetDownloadSizeAsync(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return DownloadSize(() => LocateAll(key, null));
    }

    /// <summary>
    /// Downloads the bundles the locations need into the cache, one after another, each to a temporary file that
    /// is checked against its catalogue's size and SHA-256 before it takes its name. Yields the bytes fetched;
    /// progress is in <see cref="ContentOperation.GetDownloadStatus"/>. A failure leaves the cache as it was,
    /// apart from bundles already completed, which stay (a retry skips them).
    /// </summary>
    public ContentOperation<long> DownloadDependenciesAsync(IEnumerable<ResourceLocation> locations, bool autoReleaseHandle = false)
    {
        ArgumentNullException.ThrowIfNull(locations);
        ResourceLocation[] list = [.. locations];
        return Download(() => list, autoReleaseHandle);
    }

    /// <summary>Downloads the bundles of everything the locators have under a key (an address or a label).</summary>
    public ContentOperation<long> DownloadDependenciesAsync(object key, bool autoReleaseHandle = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Download(() => LocateAll(key, null), autoReleaseHandle);
    }

    // The locations are taken when the operation starts, on the main thread.
    private ContentOperation<long> DownloadSize(Func<IEnumerable<ResourceLocation>> locations) =>
        Run<long>("download size", _ => Task.FromResult(BundlesOf(locations()).Where(b => !cache.Has(b.Info)).Sum(b => b.Info.Size)));

    private ContentOperation<long> Download(Func<IEnumerable<ResourceLocation>> locations, bool autoReleaseHandle)
    {
        return Run<long>("download", async operation =>
        {
            List<ResourceLocation> needed = [.. BundlesOf(locations()).Where(b => !cache.Has(b.Info)).Select(b => b.Location)];
            long total = needed.Sum(l => ((BundleInfo)l.Data!).Size);
            long done = 0;
            BundleDownload? current = null;
            operation.TrackDownloads(() => new DownloadStatus(total, done + (current?.Work?.Bytes ?? 0), false));
            foreach (ResourceLocation bundle in needed)
            {
                // Another operation may have fetched it meanwhile.
                if (!cache.Has((BundleInfo)bundle.Data!))
                {
                    current = StartDownload(bundle);
                    await current.Task;
                    current = null;
                }
                done += ((BundleInfo)bundle.Data!).Size;
            }
            return total;
        }, autoReleaseHandle);
    }

    private static IEnumerable<(ResourceLocation Location, BundleInfo Info)> BundlesOf(IEnumerable<ResourceLocation> locations)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ResourceLocation location in locations)
        {
            foreach (ResourceLocation candidate in location.Dependencies.Prepend(location))
            {
                if (candidate.ProviderId == ContentProviders.Bundle && candidate.Data is BundleInfo info && seen.Add(info.Name))
                {
                    yield return (candidate, info);
                }
            }
        }
    }

    /// <summary>Makes sure a bundle is in the cache and matches its catalogue (checked once per run), downloading it if need be.</summary>
    private async Task<BundleInfo> EnsureBundleAsync(ResourceLocation location)
    {
        var bundle = (BundleInfo)(location.Data ?? throw new ContentException($"The bundle location '{location.PrimaryKey}' says nothing of its bundle."));
        if (cache.Has(bundle) && !verifiedBundles.Contains(bundle.Name))
        {
            string path = cache.BundlePath(bundle.Name);
            bool intact = await Background(path, async work =>
            {
                // Read and hashed on the loading thread itself: an asynchronous read would take the work off it.
                await work.MoveToLoadingThread();
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: false);
                return Convert.ToHexStringLower(SHA256.HashData(stream)) == bundle.Sha256;
            });
            if (intact)
            {
                verifiedBundles.Add(bundle.Name);
            }
            else
            {
                logger.Warning($"Content: the cached bundle '{bundle.Name}' does not match its catalogue; it is fetched again.");
                File.Delete(path);
            }
        }
        if (!cache.Has(bundle))
        {
            await StartDownload(location).Task;
        }
        return bundle;
    }

    private BundleDownload StartDownload(ResourceLocation location)
    {
        var bundle = (BundleInfo)location.Data!;
        if (downloads.TryGetValue(bundle.Name, out BundleDownload? running))
        {
            return running;
        }
        var download = new BundleDownload();
        downloads[bundle.Name] = download;
        download.Task = DownloadAsync(location, bundle, download);
        return download;
    }

    private async Task DownloadAsync(ResourceLocation location, BundleInfo bundle, BundleDownload download)
    {
        try
        {
            string target = cache.BundlePath(bundle.Name);
            cache.MakeRoom(bundle.Size, CacheLimitBytes, BundlesInUse());
            string temporary = cache.TemporaryPath(bundle.Name);
            await Background(location.InternalId, async work =>
            {
                download.Work = work;
                try
                {
                    await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true))
                    {
                        await transport.DownloadAsync(work, bundle, file).ConfigureAwait(false);
                    }
                    File.Move(temporary, target, overwrite: true);
                    return true;
                }
                catch (ContentException e) when (e.IsMissing)
                {
                    // A bundle its catalogue lists ought to be there: its absence is a fault of the release.
                    throw new ContentException($"The bundle '{bundle.Name}' is missing from its origin: {e.Message}", e);
                }
                finally
                {
                    File.Delete(temporary);
                }
            });
            verifiedBundles.Add(bundle.Name);
        }
        finally
        {
            downloads.Remove(bundle.Name);
        }
    }

    // Bundles a registered catalogue lists, and those being fetched, are never removed to make room.
    private HashSet<string> BundlesInUse()
    {
        var names = new HashSet<string>(downloads.Keys, StringComparer.Ordinal);
        foreach (IResourceLocator locator in locators)
        {
            IEnumerable<ResourceLocation> all = locator is ResourceLocationMap map
                ? map.Locations
                : locator.Keys.SelectMany(k => locator.Locate(k, null, out IList<ResourceLocation> found) ? found : []);
            foreach ((ResourceLocation _, BundleInfo info) in BundlesOf(all))
            {
                names.Add(info.Name);
            }
        }
        return names;
    }

    private sealed class BundleDownload
    {
        public Task Task { get; set; } = Task.CompletedTask;

        public BackgroundWork? Work { get; set; }
    }
}
