/*
 * Covers the content catalogue: registering it, finding entries by key and label, keeping a copy
 * on the device, refusing bad data and deriving addresses. Each test reads the release built for
 * it and creates its own host, whose content system holds the list of locators. A catalogue is
 * either registered in one go by LoadContentCatalogAsync, or read through a location from
 * CatalogLocation and then added as a locator by hand. The copy made by UpdateCatalogs is the one
 * kind that trusts the origin written inside it. The parsing and address tests need no loading.
 */
using System.Text;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Content;

public sealed class CatalogTests : IDisposable
{
    private readonly TestRelease release = TestRelease.Build();

    public void Dispose() => release.Dispose();

    [Theory]
    [InlineData(OriginKind.File)]
    [InlineData(OriginKind.Http)]
    public async Task A_loaded_catalogue_is_registered_under_its_address_and_locates_by_key_and_label(OriginKind kind)
    {
        using var host = ContentHosts.Create();
        string address = ContentHosts.Serve(release, kind, out TestOrigin? server);
        // The server is null for a file origin; await using skips null, so one line serves both
        // rows.
        await using TestOrigin? _ = server;
        ContentSystem content = host.Engine.Content;

        IResourceLocator code = (await host.Finish(content.InitializeAsync())).Result!;
        ContentOperation<IResourceLocator> loading = await host.Finish(content.LoadContentCatalogAsync(address));

        Assert.True(content.IsInitialized);
        Assert.Equal(ContentSystem.CodeLocatorId, code.LocatorId);
        Assert.Equal(ContentStatus.Succeeded, loading.Status);
        // Over HTTP the origin has served the catalogue and nothing else, so registering it
        // fetches no bundle. With files there is no server, and both sides are empty.
        Assert.Equal(kind == OriginKind.Http ? [TestRelease.CatalogFile] : [], server?.Served.ToArray() ?? []);
        Assert.Equal([ContentSystem.CodeLocatorId, address], content.ResourceLocators.Select(l => l.LocatorId));
        Assert.Equal([TestRelease.Crate, TestRelease.Cone], await Keys(host, ["obstacles"], MergeMode.Union));
        // The crate carries both "obstacles" and "heavy" but appears once in the union.
        Assert.Equal([TestRelease.Crate, TestRelease.Cone, TestRelease.Coin], await Keys(host, ["obstacles", "heavy", "pickups"], MergeMode.Union));
        Assert.Equal([TestRelease.Crate], await Keys(host, ["obstacles", "heavy"], MergeMode.Intersection));
        // The same labels in the other order give the same intersection.
        Assert.Equal([TestRelease.Crate], await Keys(host, ["heavy", "obstacles"], MergeMode.Intersection));
        // Two known labels with no entry in common give an empty result, not a failed operation.
        Assert.Empty(await Keys(host, ["heavy", "pickups"], MergeMode.Intersection));
        // With MergeMode.None a key that finds nothing is passed over, and the next one answers.
        Assert.Equal([TestRelease.Coin], await Keys(host, ["nothing", TestRelease.Coin], MergeMode.None));
        Assert.Equal([TestRelease.Yard], await Keys(host, ["scenes"], MergeMode.Union, typeof(SceneInstance)));
        // The same label as above with another type finds nothing: the type filters entries even
        // when their label matches.
        Assert.Empty(await Keys(host, ["scenes"], MergeMode.Union, typeof(Template)));
        Assert.Equal([TestRelease.Metadata], await Keys(host, [TestRelease.Metadata], MergeMode.None, typeof(TestRelease.VersionRecord)));
    }

    [Fact]
    public async Task Two_catalogues_of_one_release_under_their_own_ids_answer_side_by_side()
    {
        using var host = ContentHosts.Create();
        ContentSystem content = host.Engine.Content;
        string address = TestRelease.CatalogAddress(release.FileOrigin);
        // Providing the catalogue only reads it; it answers no lookups until its locator is added
        // below. The suffix gives each reading its own id, though both come from one address.
        ContentCatalogData remote = (await host.Finish(content.ProvideResource<ContentCatalogData>(CatalogLocation(address, "_remote")))).Result!;
        ContentCatalogData cached = (await host.Finish(content.ProvideResource<ContentCatalogData>(CatalogLocation(address, "_cached")))).Result!;

        content.AddResourceLocator(remote.CreateLocator());
        content.AddResourceLocator(cached.CreateLocator());

        // Skips the locator for content registered in code, which comes first in the list.
        Assert.Equal([address + "_remote", address + "_cached"], content.ResourceLocators.Skip(1).Select(l => l.LocatorId));
        // Both catalogues list the crate and the results are not merged, so one key gives two
        // locations.
        Assert.Equal(2, (await host.Finish(content.LoadResourceLocationsAsync(TestRelease.Crate))).Result!.Count);
        // Index 1 is the "_remote" locator. With it gone, the cached one still answers for the
        // same key.
        Assert.True(content.RemoveResourceLocator(content.ResourceLocators[1]));
        Assert.Single((await host.Finish(content.LoadResourceLocationsAsync(TestRelease.Crate))).Result!);
    }

    [Fact]
    public async Task Updating_a_catalogue_keeps_a_copy_with_its_hash_beside_the_bundles_that_still_downloads_from_the_origin()
    {
        using var host = ContentHosts.Create();
        ContentSystem content = host.Engine.Content;
        string address = TestRelease.CatalogAddress(release.FileOrigin);
        await host.Finish(content.LoadContentCatalogAsync(address));

        ContentOperation<IReadOnlyList<IResourceLocator>> update = await host.Finish(content.UpdateCatalogs([address]));

        string copy = content.CachedCatalogPath(address);
        Assert.Equal(ContentStatus.Succeeded, update.Status);
        // The handle has ended by itself when the update is done, while its status remains
        // readable.
        Assert.False(update.IsValid);
        // The name comes from the end of the address, "?path=catalog.json", with "?" and "="
        // turned into underscores.
        Assert.Equal(Path.Combine(content.CacheFolder, "_path_catalog.json"), copy);
        Assert.Equal(File.ReadAllText(release.PathOf("catalog.hash")), File.ReadAllText(Path.Combine(content.CacheFolder, "_path_catalog.hash")));
        // The catalogue was loaded before it was updated, and the update must not leave a second
        // locator under the same id.
        Assert.Single(content.ResourceLocators, l => l.LocatorId == address);
        // Read from the path of the copy, as a game would do without reaching the origin.
        ContentCatalogData fromCopy = (await host.Finish(content.ProvideResource<ContentCatalogData>(CatalogLocation(copy, "_cached")))).Result!;
        Assert.Equal(release.Catalog.Entries.Select(e => e.Key), fromCopy.Entries.Select(e => e.Key));
        // The first dependency of an entry's location is the bundle that holds it.
        ResourceLocation bundle = fromCopy.CreateLocator().Locations.First(l => l.PrimaryKey == TestRelease.Coin).Dependencies[0];
        // The bundle's address must lead to the origin's release path and not to the cache folder
        // where this catalogue was read.
        Assert.Equal(ContentAddress.ReleasePath(release.FileOrigin, TestRelease.Bucket, TestRelease.Channel) + release.BundleOf(TestRelease.Coin).Name, bundle.InternalId);
        Assert.Equal(ContentStatus.Succeeded, (await host.Finish(content.DownloadDependenciesAsync(fromCopy.CreateLocator().Locations))).Status);
        Assert.Contains(release.BundleOf(TestRelease.Coin).Name, ContentHosts.CacheFiles(host));
    }

    [Theory]
    [InlineData("not json at all", "is not JSON")]
    [InlineData("{\"format\": 1, \"bundles\": []}", "has no 'entries' list")]
    public async Task A_catalogue_update_that_cannot_be_read_leaves_the_copy_as_it_was(string broken, string message)
    {
        using var host = ContentHosts.Create();
        ContentSystem content = host.Engine.Content;
        string address = TestRelease.CatalogAddress(release.FileOrigin);
        // A good update first, so there is a copy that the broken one could damage.
        await host.Finish(content.UpdateCatalogs([address]));
        byte[] before = File.ReadAllBytes(content.CachedCatalogPath(address));
        // Breaks the catalogue at the origin; the next update reads it from the same address.
        File.WriteAllText(release.PathOf(TestRelease.CatalogFile), broken);

        ContentOperation<IReadOnlyList<IResourceLocator>> update = await host.Finish(content.UpdateCatalogs([address]));

        Assert.Equal(ContentStatus.Failed, update.Status);
        // Compared byte by byte, so even a partly written copy would be noticed.
        Assert.Equal(before, File.ReadAllBytes(content.CachedCatalogPath(address)));
        Assert.True(host.Logs.Contains(LogLevel.Error, $"The catalogue '{address}' {message}"), string.Join("\n", host.Logs.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// Takes the place of BUNDLE in the rows below, so a row can be wrong in one spot and sound in
    /// the rest.
    /// </summary>
    private const string Bundle = """{"name": "a_1.bundle", "size": 10, "sha256": "0000000000000000000000000000000000000000000000000000000000000000"}""";
    /// <summary>
    /// Takes the place of ENTRY. It names the bundle above, and the two names have to stay the
    /// same.
    /// </summary>
    private const string Entry = """{"key": "a", "kind": "template", "bundle": "a_1.bundle", "file": "a.json"}""";

    /// <summary>
    /// Some rows have more than one fault, and the expected message then fixes the order of the
    /// checks: a bundle's name is judged before its size and its size before its hash. For example,
    /// "a_1.bundle" with size -4 and hash "x" is reported for its size.
    /// </summary>
    [Theory]
    [InlineData("[]", "is not a JSON object")]
    [InlineData("""{"format": 1.5, "bundles": [], "entries": []}""", "is not a catalogue")]
    [InlineData("""{"format": 3, "bundles": [], "entries": []}""", "is not of catalogue format 1")]
    [InlineData("""{"format": 1, "entries": []}""", "has no 'bundles' list")]
    [InlineData("""{"format": 1, "bundles": [{"name": "../../evil.bundle", "size": 1, "sha256": "x"}], "entries": []}""", "lists the bundle '../../evil.bundle', whose name would leave the content cache")]
    [InlineData("""{"format": 1, "bundles": [{"name": "sub/evil.bundle", "size": 1, "sha256": "x"}], "entries": []}""", "lists the bundle 'sub/evil.bundle', whose name would leave")]
    [InlineData("""{"format": 1, "bundles": [{"name": "..\\evil.bundle", "size": 1, "sha256": "x"}], "entries": []}""", "whose name would leave")]
    [InlineData("""{"format": 1, "bundles": [{"name": "a_1.bundle", "size": -4, "sha256": "x"}], "entries": []}""", "the bundle 'a_1.bundle' has no valid size")]
    [InlineData("""{"format": 1, "bundles": [{"name": "a_1.bundle", "size": 4, "sha256": "ABC"}], "entries": []}""", "has no valid SHA-256")]
    [InlineData("""{"format": 1, "bundles": [BUNDLE], "entries": [{"key": "a", "kind": "template", "bundle": "b.bundle", "file": "a.json"}]}""", "entry 'a' lies in the bundle 'b.bundle', which the catalogue does not list")]
    [InlineData("""{"format": 1, "bundles": [BUNDLE], "entries": [ENTRY, ENTRY]}""", "lists the key 'a' twice")]
    [InlineData("""{"format": 1, "bundles": [BUNDLE], "entries": [{"key": "a", "kind": "sound", "bundle": "a_1.bundle", "file": "a.json"}]}""", "'sound' is not a kind of entry")]
    [InlineData("""{"format": 1, "bundles": [BUNDLE], "entries": [{"key": "a", "kind": "template", "bundle": "a_1.bundle"}]}""", "entry 'a' has no 'file'")]
    [InlineData("""{"format": 1, "bundles": [BUNDLE], "entries": [{"key": "a", "kind": "template", "bundle": "a_1.bundle", "file": "a.json", "dependencies": ["b"]}]}""", "entry 'a' depends on 'b', which the catalogue does not list")]
    public void A_bad_catalogue_is_refused_whole_naming_what_is_wrong(string json, string message)
    {
        using var host = ContentHosts.Create();
        // The replacement is case-sensitive, so the lower-case "bundle" and "bundles" in the JSON
        // are left alone.
        byte[] bytes = Encoding.UTF8.GetBytes(json.Replace("BUNDLE", Bundle, StringComparison.Ordinal).Replace("ENTRY", Entry, StringComparison.Ordinal));

        // Parse throws and hands back no catalogue, so a single bad entry costs the whole of it.
        var error = Assert.Throws<ContentDataException>(() => ContentCatalogData.Parse(bytes, "https://cdn/?path=c.json", "c", host.Engine.Content.Types, isCachedCopy: false));

        Assert.StartsWith("The catalogue 'https://cdn/?path=c.json'", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_an_on_device_copy_says_where_its_bundles_come_from()
    {
        using var host = ContentHosts.Create();
        // Writes a foreign origin into the data; the two readings below differ in whether they
        // believe it.
        byte[] json = release.Catalog.ToJson(origin: "https://elsewhere.example/?path=catalog.json");

        // Read as a download, the catalogue takes the address it came from as its origin and
        // ignores the one written inside.
        string downloaded = ContentCatalogData.Parse(json, "https://cdn.example/?path=catalog.json", "c", host.Engine.Content.Types, isCachedCopy: false).Origin;
        // Read as a copy, its own path says nothing about where bundles lie, so the written origin
        // counts.
        string copied = ContentCatalogData.Parse(json, "/data/content/_path_catalog.json", "c", host.Engine.Content.Types, isCachedCopy: true).Origin;

        Assert.Equal("https://cdn.example/?path=catalog.json", downloaded);
        Assert.Equal("https://elsewhere.example/?path=catalog.json", copied);
    }

    /// <summary>
    /// The file name is the part after the last slash, with characters that some file systems
    /// refuse replaced by underscores. Only the final suffix gives way to ".hash", so
    /// "cat.json.json" becomes "cat.json.hash", and the hash address keeps the characters that the
    /// file name loses.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/v1/buckets/b/release_by_badge/production/entry_by_path/content/?path=catalog_staging_0.0.1.json", "_path_catalog_staging_0.0.1.json", "https://cdn.example/v1/buckets/b/release_by_badge/production/entry_by_path/content/?path=catalog_staging_0.0.1.hash")]
    [InlineData("file:///srv/content/catalog.json", "catalog.json", "file:///srv/content/catalog.hash")]
    [InlineData("https://cdn.example/?path=cat.json.json", "_path_cat.json.json", "https://cdn.example/?path=cat.json.hash")]
    [InlineData("https://cdn.example/a:b*c|d\"e<f>g.json", "a_b_c_d_e_f_g.json", "https://cdn.example/a:b*c|d\"e<f>g.hash")]
    public void Catalogue_copies_get_file_names_safe_everywhere_and_hash_files_replace_only_the_last_suffix(string source, string copy, string hash)
    {
        using var host = ContentHosts.Create();

        Assert.Equal(Path.Combine(host.Engine.Content.CacheFolder, copy), host.Engine.Content.CachedCatalogPath(source));
        Assert.Equal(hash, ContentAddress.HashAddress(source));
    }

    [Fact]
    public void The_release_path_follows_the_delivery_service_layout_for_every_origin()
    {
        // The slash at the end of the origin is not doubled in the path.
        Assert.Equal(
            "https://cdn.example/client_api/v1/buckets/b-1/release_by_badge/production/entry_by_path/content/?path=",
            ContentAddress.ReleasePath("https://cdn.example/", "b-1", "production"));
        // A plain folder name is taken relative to the base folder and becomes a file address.
        Assert.Equal(new Uri("/opt/velmora/content").AbsoluteUri, ContentAddress.ResolveOrigin("content", "/opt/velmora"));
        // A web address ignores the base folder and loses its surrounding spaces and closing
        // slash.
        Assert.Equal("http://127.0.0.1:8080", ContentAddress.ResolveOrigin(" http://127.0.0.1:8080/ ", "/opt"));
        // A bucket name that would climb out of its place in the path is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => ContentAddress.ReleasePath("https://cdn.example", "../b", "production"));
    }

    /// <summary>
    /// Describes a catalogue to be read at path under the id path plus suffix. The location of its
    /// hash file, read as text, is attached as its one dependency.
    /// </summary>
    private static ResourceLocation CatalogLocation(string path, string suffix) =>
        new(path + suffix, path, ContentProviders.Catalog, typeof(ContentCatalogData), [new ResourceLocation(path, ContentAddress.HashAddress(path), ContentProviders.Text, typeof(string))]);

    /// <summary>
    /// Returns the primary keys in the order the lookup gave them, so the tests check order as well
    /// as content. A null type leaves the lookup unfiltered by type.
    /// </summary>
    private static async Task<string[]> Keys(HeadlessHost host, object[] keys, MergeMode mode, Type? type = null)
    {
        ContentOperation<IList<ResourceLocation>> found = await host.Finish(host.Engine.Content.LoadResourceLocationsAsync(keys, mode, type));
        return [.. found.Result!.Select(l => l.PrimaryKey)];
    }
}
