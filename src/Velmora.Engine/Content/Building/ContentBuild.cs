/*
 * Collects templates, scenes and data assets in memory and writes them out as one content release.
 * The public Add methods check their input and store it through the private Add; nothing is
 * instantiated or serialized until Write. Write then works in stages: Serialize turns the items
 * into bytes with the host's help, Pack zips each bundle group, and ContentCatalogData.Create
 * makes the catalogue from the resulting names, sizes and hashes. The item list is the state these
 * calls share, so an item must be added before Write to be in the release.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Content;

/// <summary>
/// Turns code-built content into a release: each template and scene written as a data file, data assets as
/// JSON, packed into bundles (zip archives named after their group and the start of their SHA-256), and the
/// catalogue listing them with its hash file. The same content gives byte-identical files, so an unchanged
/// build never looks like an update.
/// </summary>
public sealed partial class ContentBuild(EngineHost host)
{
    // Zip entries carry a fixed time so that the archive depends only on its content.
    private static readonly DateTimeOffset entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// In the order of the Add calls. The catalogue's entries follow it, so adding the same items
    /// in another order changes the catalogue and its hash file even where the bundles stay the
    /// same.
    /// </summary>
    private readonly List<Item> items = [];

    public EngineHost Host { get; } = host ?? throw new ArgumentNullException(nameof(host));

    public void AddTemplate(string address, Template template, string bundle, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(template);
        Add(new Item(address, CatalogEntryKind.Template, bundle, labels) { Template = template });
    }

    /// <summary>Adds the scene registered under <paramref name="sceneName"/> in the host's scene manager.</summary>
    public void AddScene(string address, string sceneName, string bundle, params string[] labels)
    {
        if (!Host.Scenes.IsRegistered(sceneName))
        {
            throw new ArgumentException($"The scene '{sceneName}' is not registered.", nameof(sceneName));
        }
        Add(new Item(address, CatalogEntryKind.Scene, bundle, labels) { SceneName = sceneName });
    }

    /// <summary>Adds a plain data asset of a registered data-asset type.</summary>
    public void AddData(string key, object asset, string bundle, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // The type's full name goes into the catalogue, where reading looks it up among the
        // registered types.
        if (!Host.Content.Types.IsDataType(asset.GetType()))
        {
            throw new ArgumentException($"'{asset.GetType()}' is not a registered data-asset type.", nameof(asset));
        }
        Add(new Item(key, CatalogEntryKind.Data, bundle, labels) { Data = asset });
    }

    /// <summary>
    /// Writes the release into <paramref name="folder"/>: its bundles, the catalogue <paramref name="catalogFileName"/>
    /// and its hash file. Bundles of earlier builds in the folder are removed.
    /// </summary>
    public ContentCatalogData Write(string folder, string catalogFileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        // HashAddress swaps a final ".json" for ".hash", so "catalog.json" gets "catalog.hash"
        // beside it. The comparison is ordinal: "catalog.JSON" is refused.
        if (!ContentAddress.IsPlainFileName(catalogFileName) || !catalogFileName.EndsWith(".json", StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{catalogFileName}' is not a plain file name ending in .json.", nameof(catalogFileName));
        }
        // Lets the tree writer ask for the address of a template; one outside this build gives
        // null. ToDictionary throws if the same template was added under two addresses.
        var addresses = items.Where(i => i.Template is not null).ToDictionary(i => i.Template!, i => i.Address);
        var files = new List<(Item Item, string File, byte[] Bytes, List<string> Dependencies)>();
        // Serializes everything before the folder is touched, so an item that fails here leaves
        // the previous release as it was.
        foreach (Item item in items)
        {
            var dependencies = new List<string>();
            byte[] bytes = Serialize(item, template => addresses.GetValueOrDefault(template), dependencies);
            files.Add((item, FileName(item), bytes, [.. dependencies.Distinct()]));
        }
        Directory.CreateDirectory(folder);
        // A changed bundle gets a new name and would not overwrite its predecessor, so old ones
        // are deleted first. Only files directly in the folder are matched.
        foreach (string old in Directory.EnumerateFiles(folder, "*.bundle"))
        {
            File.Delete(old);
        }
        var bundles = new List<BundleInfo>();
        var bundleNames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (IGrouping<string, (Item Item, string File, byte[] Bytes, List<string> Dependencies)> group in files.GroupBy(f => f.Item.Bundle))
        {
            byte[] archive = Pack(group.Select(f => (f.File, f.Bytes)));
            string hash = Convert.ToHexStringLower(SHA256.HashData(archive));
            // Sixteen hex digits are the first 8 of the hash's 32 bytes: the group "ui" with a
            // hash starting 0123456789abcdef gives "ui_0123456789abcdef.bundle".
            string name = $"{group.Key}_{hash[..16]}.bundle";
            File.WriteAllBytes(Path.Combine(folder, name), archive);
            bundles.Add(new BundleInfo(name, archive.Length, hash));
            bundleNames[group.Key] = name;
        }
        List<CatalogEntry> entries = [.. files.Select(f => new CatalogEntry(
            f.Item.Address,
            f.Item.Kind,
            f.Item.Data?.GetType().FullName,
            f.Item.Labels,
            bundleNames[f.Item.Bundle],
            f.File,
            f.Dependencies))];
        // Create writes the lists as JSON and parses them back, so the build's output passes the
        // same checks as a catalogue that is read. A blank label, for example, throws here, before
        // the catalogue file is written.
        var catalog = ContentCatalogData.Create(bundles, entries, Host.Content.Types);
        byte[] json = catalog.ToJson();
        File.WriteAllBytes(Path.Combine(folder, catalogFileName), json);
        File.WriteAllBytes(Path.Combine(folder, ContentAddress.HashAddress(catalogFileName)), Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(json))));
        return catalog;
    }

    private void Add(Item item)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(item.Address);
        if (!GroupName().IsMatch(item.Bundle))
        {
            throw new ArgumentException($"The bundle group '{item.Bundle}' may hold only lower-case letters, digits, '-' and '_'.");
        }
        // Addresses must be unique across all kinds, since the catalogue keys its entries by
        // address alone.
        if (items.Any(i => i.Address == item.Address))
        {
            throw new ArgumentException($"The content address '{item.Address}' is added twice.");
        }
        items.Add(item);
    }

    private byte[] Serialize(Item item, Func<Template, string?> addressOf, List<string> dependencies)
    {
        ContentTypes types = Host.Content.Types;
        switch (item.Kind)
        {
            case CatalogEntryKind.Template:
                // The writer works on a live object tree, so the template is instantiated,
                // inactive, and destroyed again even if writing throws.
                GameObject root = Host.Instantiate(item.Template!, active: false);
                try
                {
                    return ObjectTreeWriter.WriteTemplate(root, types, addressOf, dependencies);
                }
                finally
                {
                    Host.Lifecycle.DestroyNow(root);
                }
            case CatalogEntryKind.Scene:
                byte[] scene = [];
                // The bytes leave through the callback, which writes the scene's root objects
                // while the detached scene is at hand.
                Host.Scenes.BuildDetached(item.SceneName!, built => scene = ObjectTreeWriter.WriteScene(item.SceneName!, built.RootObjects, types, addressOf, dependencies));
                return scene;
            default:
                // Data leaves the dependency list empty. The runtime type is passed because the
                // asset is declared as object.
                return JsonSerializer.SerializeToUtf8Bytes(item.Data, item.Data!.GetType(), DataJson.Options);
        }
    }

    /// <summary>
    /// Makes the file name inside the bundle: the template "ui/Main Menu" becomes
    /// "ui/Main_Menu.template.json". Slashes stay, except at either end.
    /// </summary>
    private static string FileName(Item item)
    {
        string safe = new([.. item.Address.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '/' ? c : '_')]);
        return $"{safe.Trim('/')}.{item.Kind.ToString().ToLowerInvariant()}.json";
    }

    private static byte[] Pack(IEnumerable<(string File, byte[] Bytes)> files)
    {
        using var buffer = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so it must close before the
        // buffer is copied; leaveOpen keeps the buffer usable after that.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Ordinal order makes the archive independent of the order in which items were added.
            foreach ((string file, byte[] bytes) in files.OrderBy(f => f.File, StringComparer.Ordinal))
            {
                ZipArchiveEntry entry = archive.CreateEntry(file, CompressionLevel.Optimal);
                // Must be set before the entry is opened for writing, as its header is written
                // with the first data.
                entry.LastWriteTime = entryTime;
                using Stream stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    [GeneratedRegex("^[a-z0-9_-]+$")]
    private static partial Regex GroupName();

    /// <summary>
    /// Of the three properties below, the one matching Kind is set and the others stay null;
    /// Serialize relies on this.
    /// </summary>
    private sealed record Item(string Address, CatalogEntryKind Kind, string Bundle, IReadOnlyList<string> Labels)
    {
        public Template? Template { get; init; }

        public string? SceneName { get; init; }

        public object? Data { get; init; }
    }
}
