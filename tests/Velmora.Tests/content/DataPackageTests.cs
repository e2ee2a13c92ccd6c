/*
 * Takes a data package through its life against a test origin, by file or over HTTP: check for
 * updates, download, reload and run from the cache. ReleaseOrigin holds the published release and
 * the data folder, while each PackageRig is one launch of the game on that folder, so a new rig
 * sees what the last one left in the cache. Tests install or rebuild the release, launch, check,
 * and read the package's state, logs and cache files. Package work advances only as the host is
 * stepped, so started tasks are driven through the rig. The last tests cover version comparison
 * and catalogue locations without a host.
 */
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Services.RemoteData;

namespace Velmora.Tests.Content;

[Collection(GameState.Name)]
public sealed class DataPackageTests : IAsyncDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets an origin of its
    /// own, disposed when the test ends.
    /// </summary>
    private readonly ReleaseOrigin origin = new();

    public ValueTask DisposeAsync() => origin.DisposeAsync();

    [Theory]
    [InlineData(OriginKind.File)]
    [InlineData(OriginKind.Http)]
    public async Task A_first_launch_finds_nothing_cached_downloads_everything_and_then_runs_from_the_cache(OriginKind kind)
    {
        using (PackageRig rig = Launch(kind))
        {
            await rig.CheckAsync();
            // With nothing cached, the whole release counts as outstanding, so the update size
            // equals its total size.
            Assert.Equal((false, true, true, origin.Release.TotalSize), State(rig.Package));
            Assert.Contains("Compatible: True", rig.Host.Logs.Messages(LogLevel.Information));

            // Started without being awaited, because the download moves on only while the host is
            // stepped below.
            Task update = rig.Start(rig.Package.UpdateAsync);
            bool sawDownload = false;
            await rig.Host.StepUntilAsync(() =>
            {
                // The operation is exposed only while the download runs and is null again
                // afterwards, so it has to be sampled at every step.
                sawDownload |= rig.Package.DownloadOperation is { IsValid: true };
                return update.IsCompleted;
            });
            // The task is already complete; awaiting it brings out any exception it holds.
            await update;
            Assert.True(sawDownload);
            Assert.Null(rig.Package.DownloadOperation);
            Assert.Contains(" Stuff reloaded", rig.Host.Logs.Messages(LogLevel.Warning));

            await rig.CheckAsync();
            // The package that has just updated itself now finds its data in place, with no bytes
            // left to fetch.
            Assert.Equal((true, false, true, 0L), State(rig.Package));
            await AssertContentLoads(rig);
        }

        // The next launch runs from the cache, even with the origin gone.
        await origin.StopAsync(kind);
        using PackageRig offline = Launch(kind);
        await offline.CheckAsync();
        Assert.True(offline.Package.IsDataAvailable);
        Assert.False(offline.Package.IsUpdateAvailable);
        await AssertContentLoads(offline);
    }

    [Fact]
    public async Task The_same_catalogue_again_ends_the_check_without_loading_its_version_requirement()
    {
        await InstallAsync(OriginKind.Http);
        // Forgets the requests made by the install, so the list checked below holds only those of
        // the second launch.
        origin.Server!.Served.Clear();

        using PackageRig rig = Launch(OriginKind.Http);
        await rig.CheckAsync();

        Assert.Equal((true, false, 0L), (rig.Package.IsDataAvailable, rig.Package.IsUpdateAvailable, rig.Package.UpdateSize));
        // Both the found and the not-found message about a required version contain "version!", so
        // its absence shows that the requirement was never looked up.
        Assert.DoesNotContain(rig.Host.Logs.Messages(LogLevel.Information), line => line.Contains("version!", StringComparison.Ordinal));
        Assert.DoesNotContain(origin.Server!.Served, name => name.EndsWith(".bundle", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_changed_catalogue_with_all_its_bundles_cached_is_an_update_of_no_bytes()
    {
        await InstallAsync(OriginKind.File);
        // An extra label changes the catalogue but no bundle. The update is therefore real, yet
        // there is nothing to download.
        origin.Release.Rebuild(extraLabel: "featured");

        using PackageRig rig = Launch(OriginKind.File);
        await rig.CheckAsync();

        Assert.Equal((true, true, true, 0L), State(rig.Package));
    }

    [Fact]
    public async Task A_release_that_needs_a_newer_game_is_not_compatible_and_one_without_a_requirement_is_not_either()
    {
        await InstallAsync(OriginKind.File);
        // The new crate height makes this release differ from the installed one, so the check goes
        // on to read the version requirement instead of ending early.
        origin.Release.Rebuild(crateHeight: 2f, minimumVersion: "1.5");
        using (PackageRig rig = Launch(OriginKind.File))
        {
            await rig.CheckAsync();
            Assert.Equal((true, true, false), (rig.Package.IsDataAvailable, rig.Package.IsUpdateAvailable, rig.Package.IsPendingUpdateCompatible));
            Assert.Contains("Remote version: 1.5", rig.Host.Logs.Messages(LogLevel.Information));
            Assert.Contains("Compatible: False", rig.Host.Logs.Messages(LogLevel.Information));
        }

        // Another height sets this release apart from the previous ones. Without a stated
        // requirement the package cannot tell whether it fits, and it answers no.
        origin.Release.Rebuild(crateHeight: 3f, minimumVersion: null);
        using PackageRig unknown = Launch(OriginKind.File);
        await unknown.CheckAsync();
        Assert.False(unknown.Package.IsPendingUpdateCompatible);
        Assert.Contains("NOT Found new version!: ", unknown.Host.Logs.Messages(LogLevel.Information));
    }

    [Fact]
    public async Task A_version_that_does_not_parse_is_logged_and_leaves_compatibility_alone()
    {
        origin.Release.Rebuild(minimumVersion: "1.x");
        using PackageRig rig = Launch(OriginKind.File);
        await rig.CheckAsync();

        // The bad version does not make the check throw. The flag keeps the false it had at
        // launch, and the error is only logged.
        Assert.False(rig.Package.IsPendingUpdateCompatible);
        Assert.Contains(rig.Host.Logs.Messages(LogLevel.Error), line => line.StartsWith("Error at parsing version: ", StringComparison.Ordinal) && line.Contains("1.x", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_offline_first_launch_completes_its_check_with_nothing_available_instead_of_failing()
    {
        // The address is taken first and the server stopped afterwards, so the launch points at an
        // origin that no longer answers.
        string address = origin.Origin(OriginKind.Http);
        await origin.StopAsync(OriginKind.Http);

        using var rig = PackageRig.Launch(origin.DataFolder, address);
        await rig.CheckAsync();

        // A true update flag does not by itself mean that something can be fetched: here no remote
        // catalogue was loaded and the size is 0. Callers need the other values as well.
        Assert.Equal((false, true, false, 0L), State(rig.Package));
        Assert.False(rig.Package.IsRemoteCatalogLoaded);
        Assert.Single(rig.Host.Engine.Content.ResourceLocators);
    }

    [Theory]
    [InlineData(OriginKind.File)]
    [InlineData(OriginKind.Http)]
    public async Task After_a_check_only_the_cached_catalogue_and_the_code_templates_answer_content_requests(OriginKind kind)
    {
        await InstallAsync(kind);
        origin.Release.Rebuild(crateHeight: 2f);

        using PackageRig rig = Launch(kind);
        await rig.CheckAsync();

        Assert.True(rig.Package.IsUpdateAvailable);
        // The order matters too: code templates first, then the cached catalogue. The newer remote
        // catalogue is known to the package but must not answer, or requests could lead to bundles
        // that have not been downloaded.
        Assert.Equal(
            [ContentSystem.CodeLocatorId, rig.Host.Engine.Content.CachedCatalogPath(rig.Package.CatalogSource) + CachedCatalogHandler.CachedSuffix],
            rig.Host.Engine.Content.ResourceLocators.Select(l => l.LocatorId));
    }

    [Fact]
    public async Task Only_the_first_check_takes_away_the_locators_the_content_system_started_with()
    {
        using PackageRig rig = Launch(OriginKind.File);
        var early = new ResourceLocationMap("early");
        rig.Host.Engine.Content.AddResourceLocator(early);
        await rig.CheckAsync();
        Assert.DoesNotContain(early, rig.Host.Engine.Content.ResourceLocators);

        // Added after the first check, this one survives the second, so locators registered during
        // the game are not lost to later checks. The code locator stays through both.
        var later = new ResourceLocationMap("later");
        rig.Host.Engine.Content.AddResourceLocator(later);
        await rig.CheckAsync();

        Assert.Contains(later, rig.Host.Engine.Content.ResourceLocators);
        Assert.Contains(rig.Host.Engine.Content.ResourceLocators, l => l.LocatorId == ContentSystem.CodeLocatorId);
    }

    [Fact]
    public async Task A_check_asked_for_during_an_update_runs_after_the_reload_that_follows_the_download()
    {
        using PackageRig rig = Launch(OriginKind.Http);
        await rig.CheckAsync();

        Task update = rig.Start(rig.Package.UpdateAsync);
        // No step is taken between the two calls, so the check is requested while the update is
        // still under way.
        Task check = rig.Start(rig.Package.CheckForUpdatesAsync);
        await rig.Finish(() => Task.WhenAll(update, check));

        Assert.True(update.IsCompletedSuccessfully && check.IsCompletedSuccessfully);
        var warnings = rig.Host.Logs.Messages(LogLevel.Warning).ToList();
        // The last registration message is the one from the queued check; it has to come after the
        // reload, or the check would have judged the catalogue from before the update.
        Assert.True(warnings.IndexOf(" Stuff reloaded") < warnings.LastIndexOf(" ENsured that the locator is registered!"));
        Assert.Equal((true, false, true, 0L), State(rig.Package));
    }

    [Theory]
    [InlineData(GameOrigin.Fault.BreakOff, "download failed")]
    [InlineData(GameOrigin.Fault.Tampered, "SHA-256")]
    [InlineData(GameOrigin.Fault.Oversized, "sent more than")]
    [InlineData(GameOrigin.Fault.NotFound, "404")]
    public async Task A_failed_download_fails_the_update_leaves_the_cache_usable_as_before_and_a_retry_completes_it(GameOrigin.Fault fault, string logged)
    {
        await InstallAsync(OriginKind.Http);
        origin.Release.Rebuild(crateHeight: 2f);
        string crate = origin.Release.BundleOf(GameRelease.Crate);
        // Only the crate bundle is made to fail; the catalogue and the other bundles are served as
        // usual.
        origin.Server!.Faults[crate] = fault;

        using PackageRig rig = Launch(OriginKind.Http);
        await rig.CheckAsync();
        // The cache listing and the catalogue copy are recorded before the update, to be compared
        // once it has failed.
        string[] before = rig.CacheFiles();
        string catalogueCopy = File.ReadAllText(rig.Host.Engine.Content.CachedCatalogPath(rig.Package.CatalogSource));
        Task failed = await rig.Finish(rig.Package.UpdateAsync);

        Assert.True(failed.IsFaulted);
        Assert.True(rig.Host.Logs.Contains(LogLevel.Error, logged), string.Join("\n", rig.Host.Logs.Messages(LogLevel.Error)));
        Assert.Equal(before, rig.CacheFiles().Where(name => name != crate));
        // The failed bundle must not stay behind, not even in part, or a later launch could take
        // it for cached.
        Assert.DoesNotContain(crate, rig.CacheFiles());
        // The cached catalogue is still the old one, so it names only bundles that are present and
        // the earlier content goes on loading.
        Assert.Equal(catalogueCopy, File.ReadAllText(rig.Host.Engine.Content.CachedCatalogPath(rig.Package.CatalogSource)));
        Assert.True(rig.Package.IsDataAvailable);
        await AssertContentLoads(rig);

        origin.Server!.Faults.Clear();
        // The same package retries without a new check, so a failed update keeps what it needs to
        // try again.
        Task retried = await rig.Finish(rig.Package.UpdateAsync);
        await retried;
        Assert.Contains(crate, rig.CacheFiles());
        await rig.CheckAsync();
        Assert.Equal((true, false, true, 0L), State(rig.Package));
    }

    [Fact]
    public async Task A_catalogue_naming_a_bundle_outside_the_cache_is_refused_whole()
    {
        string catalogue = origin.Release.PathOf(GameContent.CatalogFileName);
        string good = origin.Release.BundleOf(GameRelease.Coin);
        // A single bundle name now climbs out of its folder; the rest of the catalogue stays
        // valid.
        File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace(good, "../../escaped.bundle", StringComparison.Ordinal));

        using PackageRig rig = Launch(OriginKind.File);
        await rig.CheckAsync();

        // One bad entry is enough to reject the whole catalogue, so the other bundles are not
        // offered either.
        Assert.False(rig.Package.IsRemoteCatalogLoaded);
        Assert.False(rig.Package.IsDataAvailable);
        Assert.True(rig.Host.Logs.Contains(LogLevel.Error, "../../escaped.bundle"));
        Task update = await rig.Finish(rig.Package.UpdateAsync);
        // With no accepted catalogue the update has nothing to work from and faults, leaving the
        // cache empty.
        Assert.True(update.IsFaulted);
        Assert.False(File.Exists(Path.Combine(origin.DataFolder, "escaped.bundle")));
        Assert.Empty(rig.CacheFiles());
    }

    /// <summary>
    /// Components compare as numbers, so 1.10 is above 1.9. A missing component ranks below a
    /// present 0, so application 1.4 does not meet a minimum of 1.4.0, while 1.4.0 does meet 1.4.
    /// The first difference decides: 2.0 beats 1.9.9.9.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.4", true)]
    [InlineData("1.4", "1.4.0", false)]
    [InlineData("1.4.0", "1.4", true)]
    [InlineData("1.4", "1.4", true)]
    [InlineData("2.0", "1.9.9.9", true)]
    [InlineData("1.9.9.9", "2.0", false)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2.3.4", "1.2.3.5", false)]
    public void Versions_compare_component_by_component_an_absent_one_below_any_present(string application, string minimum, bool compatible)
    {
        Assert.Equal(compatible, VersionRule.IsCompatible(VersionRule.Parse(application), VersionRule.Parse(minimum)));
    }

    /// <summary>
    /// Signs and leading spaces are refused although ordinary integer parsing would accept them.
    /// 99999999999 is beyond the largest 32-bit integer, 2147483647, and must also end in a
    /// FormatException that quotes the text.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData("+1.2")]
    [InlineData(" 1.2")]
    [InlineData("1.x")]
    [InlineData("")]
    [InlineData("99999999999.1")]
    public void Anything_but_two_to_four_plain_numbers_is_not_a_version(string text)
    {
        FormatException error = Assert.Throws<FormatException>(() => VersionRule.Parse(text));
        Assert.Contains($"'{text}'", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://cdn.example/v1/?path=catalog.json", "https://cdn.example/v1/?path=catalog.hash", "https://cdn.example/v1/?path=catalog.json_remote")]
    [InlineData("https://cdn.example/a.json/?path=cat.json", "https://cdn.example/a.json/?path=cat.hash", "https://cdn.example/a.json/?path=cat.json_remote")]
    public void A_catalogue_location_reads_its_hash_file_beside_it_replacing_only_the_last_suffix(string source, string hash, string name)
    {
        // In the second address ".json" also occurs in the path; only the one at the end becomes
        // ".hash". The location's key is the source plus the remote suffix, and its one
        // dependency, keyed by the plain source, leads to the hash.
        ResourceLocation location = RemoteCatalogHandler.CreateCatalogLocation(source, RemoteCatalogHandler.RemoteSuffix);

        Assert.Equal((name, source), (location.PrimaryKey, location.InternalId));
        ResourceLocation dependency = Assert.Single(location.Dependencies);
        Assert.Equal((source, hash), (dependency.PrimaryKey, dependency.InternalId));
    }

    /// <summary>
    /// Gathers the four answers of a check in the order data, update, compatible, size, so that one
    /// assertion covers them all.
    /// </summary>
    private static (bool Data, bool Update, bool Compatible, long Size) State(IDataPackage package) =>
        (package.IsDataAvailable, package.IsUpdateAvailable, package.IsPendingUpdateCompatible, package.UpdateSize);

    private PackageRig Launch(OriginKind kind) => origin.Launch(kind);

    private Task InstallAsync(OriginKind kind) => origin.InstallAsync(kind);

    /// <summary>
    /// Loads the coin template as a game would and steps the host until the operation is done. The
    /// name proves that real content came back, and the release gives up the handle so that
    /// repeated calls in one test do not pile up.
    /// </summary>
    private static async Task AssertContentLoads(PackageRig rig)
    {
        ContentOperation<Template> coin = rig.Host.Engine.Content.LoadAssetAsync<Template>(GameRelease.Coin);
        await rig.Host.StepUntilAsync(() => coin.IsDone);
        Assert.Null(coin.OperationException);
        Assert.Equal("Coin", coin.Result!.Name);
        rig.Host.Engine.Content.Release(coin);
    }
}
