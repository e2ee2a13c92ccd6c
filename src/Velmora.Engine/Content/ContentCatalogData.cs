/*
 * Holds a checked content catalogue and turns it into JSON or into a locator for loading. Parse
 * reads JSON through Read, which does the checking, and Create sends a build's lists through Write
 * and then Parse, so both routes meet the same rules. The private constructor then indexes bundles
 * and entries by name and key. CreateLocator relies on those checks: it follows bundle names and
 * dependencies without testing whether they exist. Write and Read must agree on property names and
 * kinds, because a catalogue written here is read back here.
 */
using System.Buffers;
using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// A catalogue: the bundles of a content release (name, size, SHA-256) and its entries (content address, kind,
/// labels, bundle, file, dependencies). Read from JSON, it is checked whole before anything uses it: every bundle
/// name must be a plain file name that stays inside the cache folder, every entry must name a listed bundle and
/// known dependencies. Bundles are fetched from beside the catalogue's own address; the on-device copy of a
/// catalogue remembers the address it was copied from.
/// </summary>
public sealed class ContentCatalogData
{
    /// <summary>
    /// Write stamps this number and Read accepts no other, so raising it makes existing catalogues
    /// unreadable, including the copies kept on devices.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// 2 to the power of 36 bytes, which is 64 GiB; a bundle of exactly this size is still
    /// accepted.
    /// </summary>
    private const long MaxBundleSize = 1L << 36;
    private readonly Dictionary<string, BundleInfo> bundlesByName;
    private readonly Dictionary<string, CatalogEntry> entriesByKey;
    /// <summary>
    /// Holds only data entries whose type name is registered, by entry key. CreateLocator uses
    /// object for a data entry that is missing here.
    /// </summary>
    private readonly Dictionary<string, Type> dataTypes;

    /// <summary>
    /// ToDictionary throws on a repeated name or key; Read has already refused both with a message
    /// that names the catalogue.
    /// </summary>
    private ContentCatalogData(string source, string origin, string locatorId, IReadOnlyList<BundleInfo> bundles, IReadOnlyList<CatalogEntry> entries, Dictionary<string, Type> dataTypes)
    {
        Source = source;
        Origin = origin;
        LocatorId = locatorId;
        Bundles = bundles;
        Entries = entries;
        this.dataTypes = dataTypes;
        bundlesByName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        entriesByKey = entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
    }

    /// <summary>The address this catalogue was read from.</summary>
    public string Source { get; }

    /// <summary>The address of the release it describes: its bundles lie beside it.</summary>
    public string Origin { get; }

    /// <summary>The id its locator is registered under.</summary>
    public string LocatorId { get; }

    public IReadOnlyList<BundleInfo> Bundles { get; }

    public IReadOnlyList<CatalogEntry> Entries { get; }

    /// <summary>A catalogue made by a content build, not read from anywhere yet.</summary>
    public static ContentCatalogData Create(IReadOnlyList<BundleInfo> bundles, IReadOnlyList<CatalogEntry> entries, ContentTypes types)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(types);
        // No origin is written, so Source and Origin are both "(new catalogue)". That text has no
        // slash, so a locator made from this instance gives bare file names as bundle addresses.
        return Parse(Write(bundles, entries, origin: null), "(new catalogue)", "(new catalogue)", types, isCachedCopy: false);
    }

    /// <summary>
    /// Reads and checks a catalogue. Only an on-device copy (<paramref name="isCachedCopy"/>) may say which
    /// address it was copied from; a downloaded catalogue cannot send bundle downloads elsewhere.
    /// </summary>
    public static ContentCatalogData Parse(ReadOnlyMemory<byte> json, string source, string locatorId, ContentTypes types, bool isCachedCopy)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(locatorId);
        ArgumentNullException.ThrowIfNull(types);
        try
        {
            // The layout nests four levels deep (root, entries, entry, labels), well under the
            // limit; deeper JSON than 16 levels fails as a JsonException. The document is disposed
            // on return, so Read must copy out strings and numbers and keep no JsonElement.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return Read(document.RootElement, source, locatorId, types, isCachedCopy);
        }
        catch (JsonException e)
        {
            throw new ContentDataException($"The catalogue '{source}' is not JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Valid JSON can still fail while its values are read: a format of 1.5 is a number,
            // but GetInt32 throws a FormatException for it. Callers get a ContentDataException for
            // this too.
            throw new ContentDataException($"The catalogue '{source}' is not a catalogue: {e.Message}", e);
        }
    }

    /// <summary>The catalogue as JSON; a copy kept on the device records <paramref name="origin"/>, where it came from.</summary>
    public byte[] ToJson(string? origin = null) => Write(Bundles, Entries, origin);

    /// <summary>A locator over this catalogue, registered under <see cref="LocatorId"/>.</summary>
    public ResourceLocationMap CreateLocator() => CreateLocator(LocatorId);

    /// <summary>
    /// Builds a new map on each call, under the given id instead of the catalogue's own.
    /// </summary>
    public ResourceLocationMap CreateLocator(string locatorId)
    {
        var map = new ResourceLocationMap(locatorId);
        // One location per bundle, shared by the entries that need it, so CollectBundles can tell
        // that a bundle is already in its list. The address is the bundle's name put beside
        // Origin, not Source, so a cached copy still points at the release it came from.
        var bundleLocations = Bundles.ToDictionary(
            b => b.Name,
            b => new ResourceLocation(b.Name, ContentAddress.Sibling(Origin, b.Name), ContentProviders.Bundle, typeof(BundleInfo), null, b),
            StringComparer.Ordinal);
        foreach (CatalogEntry entry in Entries)
        {
            var needed = new List<ResourceLocation>();
            // The visited set is new for each entry, because each needs its own complete list of
            // bundles.
            CollectBundles(entry, needed, new HashSet<string>(StringComparer.Ordinal), bundleLocations);
            (string provider, Type type) = entry.Kind switch
            {
                CatalogEntryKind.Template => (ContentProviders.Template, typeof(Template)),
                CatalogEntryKind.Scene => (ContentProviders.Scene, typeof(SceneInstance)),
                _ => (ContentProviders.Data, dataTypes.GetValueOrDefault(entry.Key, typeof(object))),
            };
            var location = new ResourceLocation(entry.Key, entry.File, provider, type, needed, new CatalogAsset(entry, bundlesByName[entry.Bundle]));
            map.Add(entry.Key, location);
            // The same location is added under each label, so entries that share a label are all
            // registered under it.
            foreach (string label in entry.Labels)
            {
                map.Add(label, location);
            }
        }
        return map;
    }

    /// <summary>
    /// Walks the dependencies depth first and lists each bundle once, the entry's own first. If A
    /// in bundle x depends on B in bundle y, and B depends on C in x, the list for A is x, y.
    /// </summary>
    private void CollectBundles(CatalogEntry entry, List<ResourceLocation> needed, HashSet<string> visited, Dictionary<string, ResourceLocation> bundleLocations)
    {
        // Stops endless recursion when entries depend on each other in a circle, which Read
        // allows, and skips entries reached by a second path.
        if (!visited.Add(entry.Key))
        {
            return;
        }
        ResourceLocation bundle = bundleLocations[entry.Bundle];
        if (!needed.Contains(bundle))
        {
            needed.Add(bundle);
        }
        foreach (string dependency in entry.Dependencies)
        {
            // The lookup cannot miss, since Read refuses a dependency that is not a listed key.
            CollectBundles(entriesByKey[dependency], needed, visited, bundleLocations);
        }
    }

    /// <summary>
    /// Bundles are read before entries because each entry is checked against the bundle list, and
    /// dependencies are checked last, once the keys are known. The first broken rule throws, so no
    /// partly read catalogue comes out.
    /// </summary>
    private static ContentCatalogData Read(JsonElement root, string source, string locatorId, ContentTypes types, bool isCachedCopy)
    {
        string where = $"The catalogue '{source}'";
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentDataException($"{where} is not a JSON object.");
        }
        // The kind is tested before GetInt32, so a format given as text is reported as a wrong
        // format.
        if (!root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Format)
        {
            throw new ContentDataException($"{where} is not of catalogue format {Format}.");
        }
        // Without a recorded origin, or when the catalogue is not a cached copy, bundles are
        // looked for beside the address it was read from. An "origin" in a downloaded catalogue is
        // ignored.
        string origin = source;
        if (isCachedCopy && root.TryGetProperty("origin", out JsonElement copiedFrom) && copiedFrom.ValueKind == JsonValueKind.String)
        {
            origin = copiedFrom.GetString()!;
        }
        var bundles = new List<BundleInfo>();
        foreach (JsonElement element in Array(root, "bundles", where))
        {
            string name = Text(element, "name", $"{where}, bundle {bundles.Count}");
            if (!ContentCache.IsValidBundleName(name))
            {
                throw new ContentDataException($"{where} lists the bundle '{name}', whose name would leave the content cache or is not a plain bundle name.");
            }
            // A size that is missing, given as text or not a whole number becomes -1 and is
            // refused below; 0 is accepted. TryGetProperty needs an object, which the Text call
            // above has already made sure of.
            long size = element.TryGetProperty("size", out JsonElement sizeElement) && sizeElement.ValueKind == JsonValueKind.Number && sizeElement.TryGetInt64(out long s) ? s : -1;
            if (size is < 0 or > MaxBundleSize)
            {
                throw new ContentDataException($"{where}: the bundle '{name}' has no valid size.");
            }
            string hash = Text(element, "sha256", $"{where}, bundle '{name}'");
            // 32 bytes in hex, in the lower-case form ContentBuild writes; upper-case digits are
            // refused.
            if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigitLower))
            {
                throw new ContentDataException($"{where}: the bundle '{name}' has no valid SHA-256 (64 lower-case hex digits).");
            }
            if (bundles.Any(b => b.Name == name))
            {
                throw new ContentDataException($"{where} lists the bundle '{name}' twice.");
            }
            bundles.Add(new BundleInfo(name, size, hash));
        }
        var entries = new List<CatalogEntry>();
        var dataTypes = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (JsonElement element in Array(root, "entries", where))
        {
            string key = Text(element, "key", $"{where}, entry {entries.Count}");
            string at = $"{where}, entry '{key}'";
            // Case-sensitive, and matched to the lower-case enum names Write produces. A new kind
            // needs an arm here and in CreateLocator, which treats everything but templates and
            // scenes as data.
            CatalogEntryKind kind = Text(element, "kind", at) switch
            {
                "template" => CatalogEntryKind.Template,
                "scene" => CatalogEntryKind.Scene,
                "data" => CatalogEntryKind.Data,
                string other => throw new ContentDataException($"{at}: '{other}' is not a kind of entry (template, scene or data)."),
            };
            string? type = null;
            if (kind == CatalogEntryKind.Data)
            {
                type = Text(element, "type", at);
                // An unregistered type is no error here: the entry keeps its type name and only
                // the Type is left out. A "type" on a template or scene is ignored.
                if (types.TryGetData(type, out Type? dataType))
                {
                    dataTypes[key] = dataType;
                }
            }
            string bundle = Text(element, "bundle", at);
            if (!bundles.Any(b => b.Name == bundle))
            {
                throw new ContentDataException($"{at} lies in the bundle '{bundle}', which the catalogue does not list.");
            }
            string file = Text(element, "file", at);
            if (entries.Any(e => e.Key == key))
            {
                throw new ContentDataException($"{where} lists the key '{key}' twice.");
            }
            // Labels and dependencies may be left out, and are then empty.
            entries.Add(new CatalogEntry(key, kind, type, Strings(element, "labels", at), bundle, file, Strings(element, "dependencies", at)));
        }
        // Needs a pass of its own, because an entry may depend on one listed after it.
        foreach (CatalogEntry entry in entries)
        {
            foreach (string dependency in entry.Dependencies)
            {
                if (!entries.Any(e => e.Key == dependency))
                {
                    throw new ContentDataException($"{where}, entry '{entry.Key}' depends on '{dependency}', which the catalogue does not list.");
                }
            }
        }
        return new ContentCatalogData(source, origin, locatorId, bundles, entries, dataTypes);
    }

    /// <summary>
    /// The list must be present, though it may be empty. The element has to be an object, which
    /// Read checks for the root before calling this.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement element, string name, string where) =>
        element.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : throw new ContentDataException($"{where} has no '{name}' list.");

    /// <summary>
    /// A missing property, a value that is not a string and a blank string all give the same error.
    /// The text is returned untrimmed.
    /// </summary>
    private static string Text(JsonElement element, string name, string where) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
            ? value.GetString()!
            : throw new ContentDataException($"{where} has no '{name}'.");

    /// <summary>
    /// A missing property gives an empty list, but one that is present must be an array of
    /// non-blank strings, so null throws.
    /// </summary>
    private static string[] Strings(JsonElement element, string name, string where)
    {
        if (!element.TryGetProperty(name, out JsonElement value))
        {
            return [];
        }
        if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())))
        {
            throw new ContentDataException($"{where}: '{name}' is not a list of names.");
        }
        return [.. value.EnumerateArray().Select(v => v.GetString()!)];
    }

    /// <summary>
    /// The output depends only on the arguments and the fixed property order. ContentBuild hashes
    /// these bytes, so any change of layout here gives an unchanged release a new catalogue hash.
    /// </summary>
    private static byte[] Write(IReadOnlyList<BundleInfo> bundles, IReadOnlyList<CatalogEntry> entries, string? origin)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        // Disposing the writer flushes its last bytes into the buffer, so the buffer is read only
        // after this block. 4096 is just the starting capacity; the buffer grows as needed.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            // Only a copy that records where it came from has this property; a release catalogue
            // is written without it.
            if (origin is not null)
            {
                writer.WriteString("origin", origin);
            }
            writer.WriteStartArray("bundles");
            foreach (BundleInfo bundle in bundles)
            {
                writer.WriteStartObject();
                writer.WriteString("name", bundle.Name);
                writer.WriteNumber("size", bundle.Size);
                writer.WriteString("sha256", bundle.Sha256);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteStartArray("entries");
            foreach (CatalogEntry entry in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("key", entry.Key);
                writer.WriteString("kind", entry.Kind.ToString().ToLowerInvariant());
                // Left out for templates and scenes, whose Type is null; Read requires it for
                // data.
                if (entry.Type is not null)
                {
                    writer.WriteString("type", entry.Type);
                }
                WriteStrings(writer, "labels", entry.Labels);
                writer.WriteString("bundle", entry.Bundle);
                writer.WriteString("file", entry.File);
                WriteStrings(writer, "dependencies", entry.Dependencies);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// An empty list is still written, as an empty array.
    /// </summary>
    private static void WriteStrings(Utf8JsonWriter writer, string name, IReadOnlyList<string> values)
    {
        writer.WriteStartArray(name);
        foreach (string value in values)
        {
            writer.WriteStringValue(value);
        }
        writer.WriteEndArray();
    }

    public override string ToString() => LocatorId;
}
