/*
 * Runs the content system against a built release, read from disk or from a loopback server, and
 * follows bundles from the catalogue into the cache folder. A test first loads the catalogue,
 * because the release's addresses are unknown before that, and then finishes downloads by stepping
 * frames. Setting an entry in the server's Faults makes it misbehave for that one file. Results
 * are judged by the operation's status, the log and the files left in the cache. The release
 * belongs to the test class and is disposed with it.
 */
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Content;

public sealed class DownloadTests : IDisposable
{
    private readonly TestRelease release = TestRelease.Build();

    public void Dispose() => release.Dispose();

    [Theory]
    [InlineData(OriginKind.File)]
    [InlineData(OriginKind.Http)]
    public async Task A_first_download_fetches_every_bundle_once_with_progress_and_the_content_then_loads_from_the_cache(OriginKind kind)
    {
        using var host = ContentHosts.Create();
        string address = ContentHosts.Serve(release, kind, out TestOrigin? server);
        // The server arrives through an out parameter, so a second variable is needed to have it
        // disposed. For a file origin it is null, which await using skips.
        await using TestOrigin? _ = server;
        ContentSystem content = host.Engine.Content;
        IResourceLocator locator = (await host.Finish(content.LoadContentCatalogAsync(address))).Result!;
        ResourceLocation[] everything = [.. ((ResourceLocationMap)locator).Locations];
        // Each bundle is counted once, however many of the requested locations depend on it.
        long total = release.Catalog.Bundles.Sum(b => b.Size);

        long size = (await host.Finish(content.GetDownloadSizeAsync(everything))).Result;
        long crateSize = (await host.Finish(content.GetDownloadSizeAsync(TestRelease.Crate))).Result;
        // The operation is not awaited here, so that the loop below can sample its byte count
        // between frames.
        ContentOperation<long> download = content.DownloadDependenciesAsync(everything);
        var progress = new List<long>();
        await host.StepUntilAsync(() =>
        {
            progress.Add(download.GetDownloadStatus().DownloadedBytes);
            return download.IsDone;
        });

        Assert.Equal(total, size);
        // The crate's loot is the coin, which lives in another bundle, so the crate alone already
        // needs both.
        Assert.Equal(release.BundleOf(TestRelease.Crate).Size + release.BundleOf(TestRelease.Coin).Size, crateSize);
        Assert.Equal(ContentStatus.Succeeded, download.Status);
        Assert.Equal(total, download.Result);
        Assert.Equal(new DownloadStatus(total, total, true), download.GetDownloadStatus());
        Assert.Equal(1f, download.PercentComplete);
        // Comparing the samples with their sorted copy shows that the byte count never falls.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(release.Catalog.Bundles.Select(b => b.Name).Order(StringComparer.Ordinal), ContentHosts.CacheFiles(host));
        Assert.Equal(0, (await host.Finish(content.GetDownloadSizeAsync(everything))).Result);

        Task<GameObject?> instantiating = content.InstantiateAsync(TestRelease.Crate);
        await host.StepUntilAsync(() => instantiating.IsCompleted);
        TestRelease.CrateBehaviour crate = (await instantiating)!.GetComponent<TestRelease.CrateBehaviour>()!;
        Assert.Equal("Coin", crate.loot!.Name);
        Assert.Same(crate.Transform.Find("Lid"), crate.lid);
        Assert.Equal(3, crate.weight);
        if (server is not null)
        {
            // Counted after the crate was instantiated, so a bundle fetched again for loading
            // would push the number above one per bundle.
            Assert.Equal(release.Catalog.Bundles.Count, server.Served.Count(n => n.EndsWith(".bundle", StringComparison.Ordinal)));
        }
    }

    [Theory]
    [InlineData(TestOrigin.Fault.NotFound, "answered 404 Not Found")]
    [InlineData(TestOrigin.Fault.ServerError, "answered 500 Internal Server Error")]
    [InlineData(TestOrigin.Fault.Silent, "sent nothing for 5 s; it was given up")]
    [InlineData(TestOrigin.Fault.BreakOff, "broke off after")]
    [InlineData(TestOrigin.Fault.Oversized, "sent more than the")]
    [InlineData(TestOrigin.Fault.Tampered, "does not match its catalogue's SHA-256")]
    public async Task A_bundle_the_origin_fails_to_deliver_leaves_the_cache_as_it_was_and_a_retry_completes_it(TestOrigin.Fault fault, string message)
    {
        using var host = ContentHosts.Create();
        await using var server = new TestOrigin(release.Root);
        ContentSystem content = host.Engine.Content;
        // The limit is in seconds and must match the "5 s" in the Silent row.
        content.RequestTimeout = 5;
        await host.Finish(content.LoadContentCatalogAsync(TestRelease.CatalogAddress(server.Origin)));
        BundleInfo coin = release.BundleOf(TestRelease.Coin);
        // The fault is set after the catalogue has loaded and for the coin's bundle alone, so the
        // catalogue itself arrives intact.
        server.Faults[coin.Name] = fault;

        ContentOperation<long> download = content.DownloadDependenciesAsync(TestRelease.Coin);
        if (fault == TestOrigin.Fault.Silent)
        {
            // The transfer starts in the next frame; the server then holds it without a word.
            host.Step();
            // Waiting until the server has seen the request makes sure the transfer is under way
            // before the host's time is advanced. After 4.9 s it is still within the limit of 5;
            // another 0.2 s makes 5.1 and ends it.
            await server.Requested(coin.Name);
            host.Advance(4.9);
            Assert.False(download.IsDone);
            host.Advance(0.2);
        }
        await host.Finish(download);

        Assert.Equal(ContentStatus.Failed, download.Status);
        // A transfer that failed part of the way must not leave a partial file behind either.
        Assert.Empty(ContentHosts.CacheFiles(host));
        string error = Assert.Single(host.Logs.Messages(LogLevel.Error));
        Assert.Contains(coin.Name, error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);

        // The retry runs on the same host, so an earlier failure must not be remembered against
        // the bundle.
        server.Faults.Clear();
        ContentOperation<long> retry = await host.Finish(content.DownloadDependenciesAsync(TestRelease.Coin));
        Assert.Equal(ContentStatus.Succeeded, retry.Status);
        Assert.Equal([coin.Name], ContentHosts.CacheFiles(host));
    }

    /// <summary>
    /// A missing catalogue is a warning, while the other faults are errors. Surplus bytes show up
    /// here as broken JSON, whereas a bundle with the same fault is reported for sending more than
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(TestOrigin.Fault.NotFound, LogLevel.Warning, "answered 404 Not Found")]
    [InlineData(TestOrigin.Fault.ServerError, LogLevel.Error, "answered 500 Internal Server Error")]
    [InlineData(TestOrigin.Fault.Oversized, LogLevel.Error, "is not JSON")]
    public async Task A_catalogue_the_origin_fails_to_deliver_registers_nothing(TestOrigin.Fault fault, LogLevel level, string message)
    {
        using var host = ContentHosts.Create();
        await using var server = new TestOrigin(release.Root);
        server.Faults[TestRelease.CatalogFile] = fault;
        string address = TestRelease.CatalogAddress(server.Origin);

        ContentOperation<IResourceLocator> loading = await host.Finish(host.Engine.Content.LoadContentCatalogAsync(address));

        Assert.Equal(ContentStatus.Failed, loading.Status);
        Assert.Null(loading.Result);
        // The locator for content registered from code remains the sole entry, so nothing of the
        // failed catalogue was added.
        Assert.Equal([ContentSystem.CodeLocatorId], host.Engine.Content.ResourceLocators.Select(l => l.LocatorId));
        Assert.True(host.Logs.Contains(level, address) && host.Logs.Contains(level, message), string.Join("\n", host.Logs.Entries));
    }

    [Fact]
    public async Task A_bundle_location_whose_name_leaves_the_cache_is_refused_and_nothing_is_written_outside()
    {
        using var host = ContentHosts.Create();
        BundleInfo coin = release.BundleOf(TestRelease.Coin);
        // Size, hash and source file are those of the real coin bundle, so the name is the one
        // thing left to refuse.
        var evil = new BundleInfo("../../escaped.bundle", coin.Size, coin.Sha256);
        var location = new ResourceLocation(evil.Name, release.PathOf(coin.Name), ContentProviders.Bundle, typeof(BundleInfo), null, evil);

        ContentOperation<BundleInfo> providing = await host.Finish(host.Engine.Content.ProvideResource<BundleInfo>(location));

        Assert.Equal(ContentStatus.Failed, providing.Status);
        Assert.Contains("would leave the content cache; it is refused", providing.OperationException!.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(host.Engine.Content.CacheFolder, "..", "..", "escaped.bundle")));
    }

    [Fact]
    public async Task A_tampered_bundle_in_the_cache_is_fetched_again_before_it_is_used()
    {
        using var host = ContentHosts.Create();
        ContentSystem content = host.Engine.Content;
        await host.Finish(content.LoadContentCatalogAsync(TestRelease.CatalogAddress(release.FileOrigin)));
        await host.Finish(content.DownloadDependenciesAsync(TestRelease.Coin));
        string cached = Path.Combine(content.CacheFolder, release.BundleOf(TestRelease.Coin).Name);
        byte[] bytes = File.ReadAllBytes(cached);
        // Changing one byte keeps the length the same, so the file's size cannot give the damage
        // away; its hash has to be checked.
        bytes[^5] ^= 0x21;
        File.WriteAllBytes(cached, bytes);

        // The second host gets the parent of the first one's cache folder as its data path. It
        // therefore starts with the same cached files but with nothing loaded from them.
        using var second = HeadlessHost.Create(dataPath: Path.GetDirectoryName(content.CacheFolder));
        await second.Finish(second.Engine.Content.LoadContentCatalogAsync(TestRelease.CatalogAddress(release.FileOrigin)));
        ContentOperation<Template> coin = await second.Finish(second.Engine.Content.LoadAssetAsync<Template>(TestRelease.Coin));

        Assert.Equal(ContentStatus.Succeeded, coin.Status);
        Assert.True(second.Logs.Contains(LogLevel.Warning, "does not match its catalogue; it is fetched again"));
        Assert.Equal(File.ReadAllBytes(release.PathOf(release.BundleOf(TestRelease.Coin).Name)), File.ReadAllBytes(cached));
    }

    [Fact]
    public async Task The_cache_makes_room_by_removing_bundles_no_catalogue_lists_and_refuses_what_cannot_fit()
    {
        using var host = ContentHosts.Create();
        ContentSystem content = host.Engine.Content;
        await host.Finish(content.LoadContentCatalogAsync(TestRelease.CatalogAddress(release.FileOrigin)));
        BundleInfo coin = release.BundleOf(TestRelease.Coin);
        BundleInfo obstacles = release.BundleOf(TestRelease.Crate);
        Directory.CreateDirectory(content.CacheFolder);
        File.WriteAllBytes(Path.Combine(content.CacheFolder, "old_0123456789abcdef.bundle"), new byte[obstacles.Size]);
        // The limit is exactly the two bundles the crate needs. With a coin of 10 bytes and
        // obstacles of 30 it would be 40, but the old file takes 30 of that, so it has to go
        // before both fit.
        content.CacheLimitBytes = coin.Size + obstacles.Size;

        ContentOperation<long> fits = await host.Finish(content.DownloadDependenciesAsync(TestRelease.Crate));

        Assert.Equal(ContentStatus.Succeeded, fits.Status);
        Assert.Equal(new[] { coin.Name, obstacles.Name }.Order(StringComparer.Ordinal), ContentHosts.CacheFiles(host));

        // Both cached bundles are listed in the catalogue and so may not be removed for the yard.
        // The download is refused and the cache keeps what it had.
        ContentOperation<long> tooMuch = await host.Finish(content.DownloadDependenciesAsync(TestRelease.Yard));

        Assert.Equal(ContentStatus.Failed, tooMuch.Status);
        Assert.Contains("The content cache is full", tooMuch.OperationException!.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { coin.Name, obstacles.Name }.Order(StringComparer.Ordinal), ContentHosts.CacheFiles(host));
    }
}
