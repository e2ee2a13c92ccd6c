/*
 * Loads assets out of cached bundles and shares them between handles by counting references. A
 * public call locates the asset and goes through LoadAsync to Acquire, which finds or creates the
 * entry for it; LoadEntryAsync then fetches the bundle, reads the file off the zip and acquires
 * the templates that file uses, recursively. Each Acquire is paired with one Drop, registered on
 * the handle or made by the parent entry when that goes. Entries leave with their last reference,
 * while parsed trees and built templates stay for later loads.
 */
using System.IO.Compression;
using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

public sealed partial class ContentSystem
{
    /// <summary>
    /// Keyed by EntryKey. An entry goes in before its load starts, so a second request made
    /// meanwhile joins the running load.
    /// </summary>
    private readonly Dictionary<string, AssetEntry> assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Compared by reference, so two assets that are equal in value keep separate handles. Each
    /// list runs in the order the loads finished.
    /// </summary>
    private readonly Dictionary<object, List<ContentOperation>> handlesByAsset = new(ReferenceEqualityComparer.Instance);
    // Files read and templates built, by file and bundle version, kept after their release: an address loaded
    // again gives back the same template, so the object pool hands out the instances it parked of it (a theme's
    // sectors, with all they built) rather than building new ones next to them.
    private readonly Dictionary<string, ObjectTree> trees = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BuiltTemplate> builtTemplates = new(StringComparer.Ordinal);

    /// <summary>Assets loaded (or loading) and not released.</summary>
    public int LoadedAssetCount => assets.Count;

    /// <summary>Loads the asset of type <typeparamref name="T"/> at a content address, from the first locator that has it.</summary>
    public ContentOperation<T> LoadAssetAsync<T>(object key)
    {
        // Checked outside the operation, so a null key throws straight at the caller.
        ArgumentNullException.ThrowIfNull(key);
        return Run<T>($"load {key}", async operation =>
        {
            ResourceLocation location = LocateFirst(key, typeof(T))
                ?? throw new ContentException($"No content of type {typeof(T).Name} is registered at the address '{key}'.", isMissing: true);
            return await LoadAsync<T>(location, operation);
        });
    }

    public ContentOperation<T> LoadAssetAsync<T>(ResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        return Run<T>($"load {location.PrimaryKey}", operation => LoadAsync<T>(location, operation));
    }

    /// <summary>
    /// Provides the resource at a location by its provider: catalogue data, text (a catalogue's hash), a bundle
    /// (downloaded if need be, yielding its <see cref="BundleInfo"/>) or an asset.
    /// </summary>
    public ContentOperation<T> ProvideResource<T>(ResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        return Run<T>($"provide {location.InternalId}", async operation =>
        {
            // The first three arms register nothing with the operation, so releasing its handle
            // gives nothing back. Only the last takes a reference on an entry.
            object resource = location.ProviderId switch
            {
                ContentProviders.Catalog => await ReadCatalogAsync(location.InternalId, location.PrimaryKey),
                ContentProviders.Text => await ReadTextAsync(location.InternalId),
                ContentProviders.Bundle => await EnsureBundleAsync(location),
                _ => (await LoadAsync<object>(location, operation))!,
            };
            // The type is compared after the work is done: asking for a string at a bundle
            // location fails only once the bundle is in the cache.
            return resource is T typed ? typed : throw new ContentException($"'{location.InternalId}' is a {resource.GetType().Name}, not a {typeof(T).Name}.");
        });
    }

    /// <summary>True while an asset of type <typeparamref name="T"/> at the address is loaded (or loading) and held by some handle.</summary>
    public bool IsLoaded<T>(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // An entry held only as a dependency of another template or scene counts as well.
        return LocateFirst(key, typeof(T)) is { } location && assets.ContainsKey(EntryKey(location));
    }

    /// <summary>Releases the handle that loaded <paramref name="asset"/> most recently; false, with an error line, if none holds it.</summary>
    public bool ReleaseAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!handlesByAsset.TryGetValue(asset, out List<ContentOperation>? handles) || handles.Count == 0)
        {
            logger.Error($"Content: '{asset}' was not loaded by the content system, or was released already.");
            return false;
        }
        // Releasing takes the handle off this list, so repeated calls go from newest to oldest.
        // With two loads of one asset, the first call releases the second handle, the next
        // releases the first, and a third returns false.
        return handles[^1].Release();
    }

    private async Task<T> LoadAsync<T>(ResourceLocation location, ContentOperation operation)
    {
        AssetEntry entry = Acquire(location, new HashSet<string>(StringComparer.Ordinal));
        // Registered before the await, so the reference is also given back when the load fails or
        // yields the wrong type.
        operation.OnRelease(() => Drop(entry));
        object asset = await entry.Loading;
        if (asset is not T typed)
        {
            throw new ContentException($"'{location.PrimaryKey}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        }
        if (!handlesByAsset.TryGetValue(asset, out List<ContentOperation>? handles))
        {
            handlesByAsset[asset] = handles = [];
        }
        // Must come before OnRelease: if the handle was released during the load, that action runs
        // at once and has to find the operation in the list to remove it.
        handles.Add(operation);
        operation.OnRelease(() =>
        {
            handles.Remove(operation);
            if (handles.Count == 0)
            {
                handlesByAsset.Remove(asset);
            }
        });
        return typed;
    }

    /// <summary>
    /// A catalogue asset is keyed by bundle and file rather than by address, so two addresses of
    /// one file share an entry. File "a.json" of bundle "b" as a template gives
    /// "Velmora.Content.Template|b|a.json".
    /// </summary>
    private static string EntryKey(ResourceLocation location) => location.Data switch
    {
        CatalogAsset asset => $"{location.ProviderId}|{asset.Bundle.Name}|{location.InternalId}",
        _ => $"{location.ProviderId}|{location.PrimaryKey}|{location.InternalId}",
    };

    /// <summary>
    /// Returns the entry with one more reference, which the caller must give back through Drop. The
    /// entry may still be loading or have failed, so callers await its Loading.
    /// </summary>
    private AssetEntry Acquire(ResourceLocation location, IReadOnlySet<string> ancestors)
    {
        string key = EntryKey(location);
        // Without this check a template that leads back to itself would await its own load and
        // never finish.
        if (ancestors.Contains(key))
        {
            throw new ContentException($"'{location.PrimaryKey}' depends on itself through the templates it uses.");
        }
        if (!assets.TryGetValue(key, out AssetEntry? entry))
        {
            entry = new AssetEntry(key, location, ancestors);
            assets[key] = entry;
            entry.Loading = LoadEntryAsync(entry);
            // A failed load is not kept: the next request tries again.
            entry.Loading.ContinueWith(
                t =>
                {
                    // Compares the entry too, since the key may by now belong to a newer attempt.
                    if (t.IsFaulted && assets.GetValueOrDefault(key) == entry)
                    {
                        assets.Remove(key);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
        entry.References++;
        return entry;
    }

    private void Drop(AssetEntry entry)
    {
        // Take a template loaded by two handles that uses one other template. The first release
        // brings it from 2 to 1 and stops here; the second reaches 0, removes it and drops the
        // other template once.
        entry.References--;
        if (entry.References > 0)
        {
            return;
        }
        // A failed entry has already been removed, and a retry may have put another under the same
        // key, which must stay.
        if (assets.GetValueOrDefault(entry.Key) == entry)
        {
            assets.Remove(entry.Key);
        }
        foreach (AssetEntry dependency in entry.Dependencies)
        {
            Drop(dependency);
        }
        entry.Dependencies.Clear();
    }

    /// <summary>
    /// Code templates are returned as they are. Others need their bundle in the cache first, then
    /// become data, a scene or a template according to the provider.
    /// </summary>
    private async Task<object> LoadEntryAsync(AssetEntry entry)
    {
        ResourceLocation location = entry.Location;
        if (location.ProviderId == ContentProviders.Code)
        {
            return location.Data ?? throw new ContentException($"'{location.PrimaryKey}' has no template.");
        }
        if (location.Data is not CatalogAsset asset || location.ProviderId is not (ContentProviders.Template or ContentProviders.Scene or ContentProviders.Data))
        {
            throw new ContentException($"No provider loads '{location.PrimaryKey}' ({location.ProviderId}).");
        }
        ResourceLocation bundle = location.Dependencies.FirstOrDefault(d => d.Data is BundleInfo info && info.Name == asset.Bundle.Name)
            ?? throw new ContentException($"'{location.PrimaryKey}' lacks the location of its bundle '{asset.Bundle.Name}'.");
        await EnsureBundleAsync(bundle);
        string path = cache.BundlePath(asset.Bundle.Name);
        string file = $"{asset.Bundle.Name}/{asset.Entry.File}";
        if (location.ProviderId == ContentProviders.Data)
        {
            if (location.ResourceType == typeof(object))
            {
                throw new ContentException($"'{location.PrimaryKey}' is of the type '{asset.Entry.Type}', which this build does not know.");
            }
            return await Background(file, async work =>
            {
                await work.MoveToLoadingThread();
                return ReadData(path, asset, location.ResourceType);
            });
        }
        // A file read before is not read again, but its load still goes through the background, so it takes the
        // same frames as the first one did.
        string version = $"{file}#{asset.Bundle.Sha256}";
        // Looked up before the background work, so the dictionary is not touched from the loading
        // thread. The hash in its key makes a new release of the bundle parse afresh.
        ObjectTree? known = trees.GetValueOrDefault(version);
        ObjectTree tree = await Background(file, async work =>
        {
            await work.MoveToLoadingThread();
            return known ?? ObjectTree.Parse(ReadFile(path, asset), file, Types);
        });
        trees[version] = tree;
        // Fails both ways round: a scene file listed as a template, and a template file listed as
        // a scene.
        if ((tree.Kind == ObjectTreeKind.Scene) != (location.ProviderId == ContentProviders.Scene))
        {
            throw new ContentException($"{file} holds a {tree.Kind.ToString().ToLowerInvariant()}, not what its catalogue says.");
        }
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        // A copy with this entry's own key added. If A uses B and B uses A, loading B passes on A
        // and B, and acquiring A again throws.
        var ancestors = new HashSet<string>(entry.Ancestors, StringComparer.Ordinal) { entry.Key };
        foreach (string address in tree.Addresses)
        {
            ResourceLocation dependency = LocateFirst(address, typeof(Template))
                ?? throw new ContentException($"{file} uses the template at '{address}', which no catalogue has.");
            AssetEntry loaded = Acquire(dependency, ancestors);
            // Recorded before the await, so a dependency that fails to load is still dropped along
            // with this entry.
            entry.Dependencies.Add(loaded);
            templates[address] = (Template)await loaded.Loading;
        }
        if (tree.Kind == ObjectTreeKind.Scene)
        {
            return new SceneData(tree, templates);
        }
        // The same file may be built again when an address in it now leads to another template, so
        // the kept one is reused only if its dependencies are the very same objects.
        if (builtTemplates.TryGetValue(version, out BuiltTemplate? built) && built.Uses(templates))
        {
            return built.Template;
        }
        var template = tree.ToTemplate(templates.GetValueOrDefault);
        // Replaces any earlier build of this version, so only the latest is kept.
        builtTemplates[version] = new BuiltTemplate(template, templates);
        return template;
    }

    /// <summary>A template built from a file, with the templates its addresses named then.</summary>
    private sealed class BuiltTemplate(Template template, Dictionary<string, Template> dependencies)
    {
        public Template Template { get; } = template;

        /// <summary>True when the addresses name the same templates now, so building again would build the same.</summary>
        public bool Uses(Dictionary<string, Template> now)
        {
            // Equal counts plus a match for each current address prove both sets the same. If now
            // has x and y but the build had x and z, the lookup of y gives null and the answer is
            // false.
            if (now.Count != dependencies.Count)
            {
                return false;
            }
            foreach ((string address, Template dependency) in now)
            {
                if (!ReferenceEquals(dependencies.GetValueOrDefault(address), dependency))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Data is deserialized on each load and not kept beyond its entry, so loading it again after
    /// the last release yields a new object.
    /// </summary>
    private object ReadData(string path, CatalogAsset asset, Type type)
    {
        byte[] json = ReadFile(path, asset);
        try
        {
            return JsonSerializer.Deserialize(json, type, DataJson.Options) ?? throw new ContentDataException($"{asset.Bundle.Name}/{asset.Entry.File}: it holds null.");
        }
        catch (JsonException e)
        {
            throw new ContentDataException($"{asset.Bundle.Name}/{asset.Entry.File}: not a {type.Name}: {e.Message}", e);
        }
    }

    private static byte[] ReadFile(string path, CatalogAsset asset)
    {
        try
        {
            using ZipArchive archive = ZipFile.OpenRead(path);
            ZipArchiveEntry entry = archive.GetEntry(asset.Entry.File)
                ?? throw new ContentException($"The bundle '{asset.Bundle.Name}' has no file '{asset.Entry.File}'.");
            // Checked before the buffer is allocated, as the length comes from the archive itself.
            if (entry.Length > MaxFileInBundleBytes)
            {
                throw new ContentException($"'{asset.Entry.File}' of the bundle '{asset.Bundle.Name}' is larger than {MaxFileInBundleBytes} bytes.");
            }
            using Stream stream = entry.Open();
            byte[] bytes = new byte[entry.Length];
            // Throws EndOfStreamException if the file unpacks to fewer bytes than its stated
            // length, which the catch below turns into a ContentException.
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw new ContentException($"The bundle '{asset.Bundle.Name}' cannot be read as a zip archive: {e.Message}", e);
        }
    }
}
