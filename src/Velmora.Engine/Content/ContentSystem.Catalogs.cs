using System.Text;

namespace Velmora.Engine.Content;

public sealed partial class ContentSystem
{
    private readonly List<string> loadedCatalogs = [];

    /// <summary>The on-device copy of the catalogue at <paramref name="source"/>, which <see cref="UpdateCatalogs"/> writes; its hash file is beside it.</summary>
    public string CachedCatalogPath(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return cache.CatalogPath(source);
    }

    /// <summary>Loads the catalogue at an address and registers its locator under the address as its id (replacing one of the same id).</summary>
    public ContentOperation<IResourceLocator> LoadContentCatalogAsync(string address, bool autoReleaseHandle = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        return Run<IResourceLocator>($"load the catalogue {address}", async _ =>
        {
            ContentCatalogData catalog = await ReadCatalogAsync(address, address);
            ResourceLocationMap locator = catalog.CreateLocator();
            Register(locator);
            if (!loadedCatalogs.Contains(address))
            {
                loadedCatalogs.Add(address);
            }
            return locator;
        }, autoReleaseHandle);
    }

    /// <summary>
    /// Reads the catalogues of the given ids (the addresses they were loaded from; all loaded ones when null)
    /// again with their hash files, keeps a copy of each on the device beside the bundles, and registers the new
    /// locators in place of the old. A catalogue that cannot be read, or has no hash, leaves its copy as it was.
    /// </summary>
    public ContentOperation<IReadOnlyList<IResourceLocator>> UpdateCatalogs(IEnumerable<string>? catalogIds = null, bool autoReleaseHandle = true)
    {
        string[] ids = [.. catalogIds ?? loadedCatalogs];
        return Run<IReadOnlyList<IResourceLocator>>($"update the catalogues {string.Join(", ", ids)}", async _ =>
        {
            var updated = new List<IResourceLocator>();
            foreach (string id in ids)
            {
                ContentCatalogData catalog = await ReadCatalogAsync(id, id);
                string hash = await ReadTextAsync(ContentAddress.HashAddress(id));
                string copy = cache.CatalogPath(id);
                // The catalogue first: a copy interrupted between the two files has the old hash and so differs from the new release.
                cache.WriteAtomically(copy, catalog.ToJson(origin: catalog.Origin));
                cache.WriteAtomically(ContentAddress.HashAddress(copy), Encoding.UTF8.GetBytes(hash));
                ResourceLocationMap locator = catalog.CreateLocator(id);
                Register(locator);
                updated.Add(locator);
            }
            return updated;
        }, autoReleaseHandle);
    }

    private void Register(IResourceLocator locator)
    {
        int index = locators.FindIndex(l => l.LocatorId == locator.LocatorId);
        if (index >= 0)
        {
            locators[index] = locator;
        }
        else
        {
            locators.Add(locator);
        }
    }

    private Task<ContentCatalogData> ReadCatalogAsync(string address, string locatorId)
    {
        bool isCachedCopy = ContentAddress.IsFile(address) && IsInsideCache(address);
        return Background(address, async work =>
        {
            byte[] json = await transport.ReadAsync(work, MaxCatalogBytes).ConfigureAwait(false);
            await work.MoveToLoadingThread();
            return ContentCatalogData.Parse(json, address, locatorId, Types, isCachedCopy);
        });
    }

    private Task<string> ReadTextAsync(string address) =>
        Background(address, async work => Encoding.UTF8.GetString(await transport.ReadAsync(work, MaxHashBytes).ConfigureAwait(false)));

    private bool IsInsideCache(string address)
    {
        try
        {
            return Path.GetFullPath(ContentAddress.ToLocalPath(address)).StartsWith(cache.Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (ContentException)
        {
            return false;
        }
    }
}
