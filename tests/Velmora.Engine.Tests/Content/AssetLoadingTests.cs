/*
 * Checks loading, sharing, pooling and releasing of content by address, from a release built on
 * disk and read by a headless host. Most tests first register the release's catalogue through
 * LoadCatalogue, without which its addresses lead nowhere, then drive each operation to its end by
 * stepping the host. LoadedAssetCount is the main measure: it must fall back to zero once the last
 * holder lets go. Two behaviours start loads from inside an update to pin down the frame a load
 * completes on, and WriteRelease makes a second release with a damaged bundle to show that a
 * failure stays with its own asset.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Content;

public sealed class AssetLoadingTests : IDisposable
{
    private readonly TestRelease release = TestRelease.Build();
    private readonly HeadlessHost host = ContentHosts.Create();

    public void Dispose()
    {
        // The host goes first, since its content system reads from the release.
        host.Dispose();
        release.Dispose();
    }

    private ContentSystem Content => host.Engine.Content;

    private async Task LoadCatalogue() => await host.Finish(Content.LoadContentCatalogAsync(TestRelease.CatalogAddress(release.FileOrigin)));

    [Fact]
    public async Task Loads_of_one_address_share_one_asset_counted_per_handle_and_released_with_its_dependencies()
    {
        await LoadCatalogue();

        ContentOperation<Template> first = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Crate));
        ContentOperation<Template> second = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Crate));

        Assert.Same(first.Result, second.Result);
        // Counts assets, not handles: the crate and the one dependency loaded with it make 2,
        // although two handles are open.
        Assert.Equal(2, Content.LoadedAssetCount);
        // Gives up one of the two holds, so the count below stays at 2.
        Assert.True(Content.Release(first));
        Assert.Equal(2, Content.LoadedAssetCount);
        // Releasing by asset instead of by handle takes the last hold. The crate and its
        // dependency go, and the second handle becomes invalid although it was not passed in.
        Assert.True(Content.ReleaseAsset(second.Result!));
        Assert.Equal(0, Content.LoadedAssetCount);
        Assert.False(second.IsValid);

        // Releasing too often, by handle or by asset, returns false and logs an error; it does not
        // throw.
        Assert.False(Content.Release(first));
        Assert.False(Content.ReleaseAsset(second.Result!));
        Assert.True(host.Logs.Contains(LogLevel.Error, $"The content operation 'load {TestRelease.Crate}' was already released."));
        Assert.True(host.Logs.Contains(LogLevel.Error, "was not loaded by the content system, or was released already"));

        // Loaded again from the same bundle, it is the same template, so what the pool parked of it serves again.
        ContentOperation<Template> again = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Crate));
        Assert.Same(first.Result, again.Result);
        Assert.Equal(2, Content.LoadedAssetCount);
    }

    [Fact]
    public async Task Loading_spawning_and_releasing_a_template_over_and_over_reuses_one_pooled_instance()
    {
        await LoadCatalogue();
        ObjectPool pool = host.Engine.Pool;
        GameObject? first = null;
        for (int cycle = 0; cycle < 5; cycle++)
        {
            ContentOperation<Template> crate = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Crate));
            GameObject placed = pool.Spawn(crate.Result!);
            // Keeps the instance of the first cycle, against which the later four are compared.
            first ??= placed;
            Assert.Same(first, placed);
            // Returned to the pool before the template is released, so the instance is parked when
            // its template's count drops to zero.
            pool.Despawn(placed);
            Assert.True(Content.Release(crate));
            // The step lets any destruction queued by the release take place, so the next check
            // would see it.
            host.Step();
            Assert.False(placed.IsDestroyed);
        }
        // One template and one instance after five cycles: had a reload produced a new template,
        // the pool would hold one entry per cycle.
        Assert.Equal(1, pool.TemplateCount);
        Assert.Equal(1, pool.InstanceCount);
        Assert.Equal(0, Content.LoadedAssetCount);
    }

    [Fact]
    public async Task A_template_whose_bundle_has_changed_is_built_anew_from_the_new_bundle()
    {
        // The locator is kept because it is needed below to take the old catalogue out again.
        IResourceLocator before = (await host.Finish(Content.LoadContentCatalogAsync(TestRelease.CatalogAddress(release.FileOrigin)))).Result!;
        ContentOperation<Template> old = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Crate));
        Template oldCrate = old.Result!;
        // The old template is released before the rebuild, so the later load has no live asset to
        // share.
        Assert.True(Content.Release(old));

        release.Rebuild(crateWeight: 7, minimumVersion: "1.0");
        // Both catalogues have the same address. Taking the old one out leaves the crate's key to
        // be answered by the new catalogue.
        Assert.True(Content.RemoveResourceLocator(before));
        await LoadCatalogue();
        ContentOperation<Template> updated = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Crate));

        Assert.NotSame(oldCrate, updated.Result);
        // The rebuilt weight shows that the instance comes from the new data, which a different
        // template object alone would not prove.
        Assert.Equal(7, host.Spawn(updated.Result!).GetComponent<TestRelease.CrateBehaviour>()!.weight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_load_takes_the_same_frames_whether_its_file_work_is_done_within_its_frame_or_after_it(bool workDoneAtOnce)
    {
        await LoadCatalogue();
        var starter = new GameObject("Starter").AddComponent<LoadStarter>();
        starter.workDoneAtOnce = workDoneAtOnce;
        int frames = 0;
        // The pattern also holds while operation is still null, so the loop covers the frame in
        // which the starter's first update begins the load.
        while (starter.operation is not { IsDone: true })
        {
            // Between frames the work always gets to finish, as the headless run lets it.
            while (Content.BackgroundRunning > 0)
            {
                // Waited for in a loop, because more work may be running once the awaited piece
                // has settled.
                await Content.BackgroundSettled;
            }
            host.Step();
            frames++;
        }
        Assert.Equal(ContentStatus.Succeeded, starter.operation.Status);
        // The frames it takes when each piece of its work finishes only after the frame that asked for it.
        Assert.Equal(5, frames);
    }

    [Fact]
    public async Task A_completion_subscribed_late_is_called_at_once_and_the_task_never_faults()
    {
        await LoadCatalogue();
        ContentOperation<Template> loaded = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Coin));
        // No entry has this address, so the operation ends as failed; awaiting it does not throw.
        ContentOperation<Template> missing = await host.Finish(Content.LoadAssetAsync<Template>("pickups/gem"));
        var calls = new List<string>();

        loaded.Completed += op => calls.Add($"{op.Name} {op.Status}");
        missing.Completed += op => calls.Add($"{op.Name} {op.Status}");

        // No step lies between subscribing and this check, so both handlers must have run inside
        // the subscription itself, for the failed load as well as the good one.
        Assert.Equal([$"load {TestRelease.Coin} Succeeded", "load pickups/gem Failed"], calls);
        // Awaiting the task of a failed load yields null. Callers have to look at the status or
        // OperationException to tell why.
        Assert.Null(await missing.Task);
        Assert.IsType<ContentException>(missing.OperationException);
        Assert.True(host.Logs.Contains(LogLevel.Warning, "No content of type Template is registered at the address 'pickups/gem'."));
    }

    [Fact]
    public async Task Instances_by_address_come_from_the_catalogue_and_give_their_template_back_when_released()
    {
        await LoadCatalogue();
        var parent = new GameObject("Sequence");

        Task<GameObject?> instantiating = Content.InstantiateAsync(TestRelease.Crate, parent.Transform);
        // The task moves on only as the host steps, so awaiting it directly here would wait for
        // frames that nobody runs.
        await host.StepUntilAsync(() => instantiating.IsCompleted);
        GameObject crate = (await instantiating)!;

        Assert.Same(parent.Transform, crate.Transform.Parent);
        Assert.Equal(Layers.Obstacle, crate.Layer);
        Assert.Equal(1, Content.InstanceCount);
        // One instance holds the crate's template and its dependency, which makes 2 assets.
        Assert.Equal(2, Content.LoadedAssetCount);
        // Releasing the instance destroys it and gives back its hold on the template. The
        // destruction is checked after a step.
        Assert.True(Content.Release(crate));
        host.Step();
        Assert.True(crate.IsDestroyed);
        Assert.Equal(0, Content.LoadedAssetCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_scene_by_address_loads_with_or_without_activation_and_unloads_releasing_its_data(bool activateOnLoad)
    {
        await LoadCatalogue();

        ContentOperation<SceneInstance> loading = await host.Finish(Content.LoadSceneAsync(TestRelease.Yard, LoadSceneMode.Additive, activateOnLoad));
        SceneInstance yard = loading.Result!;
        // Without activation the data is loaded, but Scene stays null and the scene manager does
        // not know the scene by name.
        Assert.Equal(activateOnLoad, yard.Scene is not null);
        Assert.Equal(activateOnLoad, host.Scenes.GetSceneByName("Yard") is not null);
        if (!activateOnLoad)
        {
            // Completes over host frames, after which both rows are in the same state and share
            // the checks below.
            SceneOperation activation = yard.ActivateAsync();
            host.StepUntil(() => activation.IsDone);
        }

        // Read before unloading, so that its IsLoaded can still be checked afterwards.
        Scene scene = yard.Scene!;
        Assert.True(scene.IsLoaded);
        Assert.Equal(["Crate", "Yard Camera"], scene.RootObjects.Select(r => r.Name));
        // Shows that a reference from a scene object to another asset is resolved on loading, not
        // just plain values.
        Assert.Equal("Coin", scene.Find("Crate")!.GetComponent<TestRelease.CrateBehaviour>()!.loot!.Name);
        Assert.Equal(50f, scene.Find("Yard Camera")!.GetComponent<Camera>()!.fieldOfView);
        Assert.Equal(2, Content.LoadedAssetCount);

        ContentOperation<SceneInstance> unloading = await host.Finish(Content.UnloadSceneAsync(yard));

        Assert.Equal(ContentStatus.Succeeded, unloading.Status);
        Assert.False(scene.IsLoaded);
        // Unloading ends the handle of the load as well as its own, so neither needs a release by
        // the caller. The status can still be read from the ended handle.
        Assert.False(loading.IsValid);
        Assert.False(unloading.IsValid);
        Assert.Equal(0, Content.LoadedAssetCount);
    }

    [Fact]
    public async Task A_load_whose_reads_finish_within_the_frame_they_start_in_completes_on_the_same_frame_as_one_whose_reads_are_slower()
    {
        long quick = await FramesToLoad(finishInTheStartingFrame: true);
        long slower = await FramesToLoad(finishInTheStartingFrame: false);

        Assert.Equal(slower, quick);
    }

    // Frames from the update that starts a crate's load to the one it completes in; a quick load's update holds the
    // frame until the reads it started are done, as the fastest disk would, before the frame's queued work runs.
    private async Task<long> FramesToLoad(bool finishInTheStartingFrame)
    {
        // Each run gets its own host, so assets loaded by the quick run cannot shorten the slower
        // one.
        using var loadingHost = ContentHosts.Create();
        await loadingHost.Finish(loadingHost.Engine.Content.LoadContentCatalogAsync(TestRelease.CatalogAddress(release.FileOrigin)));
        // Built from code rather than from the release, so spawning the loader adds no content
        // load to the one being timed.
        LoadInUpdate loader = loadingHost.Spawn(new Template("Loader", root => root.AddComponent<LoadInUpdate>())).GetComponent<LoadInUpdate>()!;
        loader.finishInTheStartingFrame = finishInTheStartingFrame;

        // Returns after the frame whose update started the load. The check that it is not yet done
        // therefore holds for the quick run too, whose reads have finished by then.
        await loadingHost.StepUntilAsync(() => loader.loading is not null);
        ContentOperation<Template> loading = loader.loading!;
        Assert.False(loading.IsDone);
        await loadingHost.StepUntilAsync(() => loading.IsDone);

        Assert.Equal(ContentStatus.Succeeded, loading.Status);
        // For example, a load started in frame 3 and seen complete in frame 7 took 4 frames.
        return loadingHost.Time.FrameCount - loader.startedFrame;
    }

    private sealed class LoadInUpdate : Behaviour
    {
        public bool finishInTheStartingFrame;
        public ContentOperation<Template>? loading;
        public long startedFrame;

        protected internal override void Update()
        {
            // Starts one load only; a second would overwrite startedFrame and the operation being
            // timed.
            if (loading is not null)
            {
                return;
            }
            startedFrame = Host.Time.FrameCount;
            loading = Host.Content.LoadAssetAsync<Template>(TestRelease.Crate);
            // Blocks the update until no background work is pending. It asks again after each
            // wait, since further work may be pending by then, and null ends the loop.
            while (finishInTheStartingFrame && Host.Content.PendingBackgroundWork() is IAsyncResult reads)
            {
                reads.AsyncWaitHandle.WaitOne();
            }
        }
    }

    /// <summary>
    /// Ways to damage the bundle. The catalogue is written from the damaged bytes, so its size and
    /// hash agree with them and the fault is met only when the content is read.
    /// </summary>
    public enum BadBundle
    {
        NotAZip,
        Truncated,
        UnknownComponent,
        ReferenceOutsideTheFile,
        MissingFile,
    }

    [Theory]
    [InlineData(BadBundle.NotAZip, "cannot be read as a zip archive")]
    [InlineData(BadBundle.Truncated, "cannot be read as a zip archive")]
    [InlineData(BadBundle.UnknownComponent, "bad_")]
    [InlineData(BadBundle.ReferenceOutsideTheFile, "object 'Gem' CrateBehaviour.lid: object 4 is not an object of this file")]
    [InlineData(BadBundle.MissingFile, "has no file 'gem.template.json'")]
    public async Task A_bundle_that_matches_its_catalogue_but_holds_bad_data_fails_the_load_naming_it_and_the_game_goes_on(BadBundle fault, string message)
    {
        string folder = Path.Combine(release.Root, "bad");
        string template = fault switch
        {
            BadBundle.UnknownComponent => """{"format": 1, "kind": "template", "name": "Gem", "objects": [{"name": "Gem", "components": [{"type": "Game.Sparkle"}]}]}""",
            BadBundle.ReferenceOutsideTheFile => """{"format": 1, "kind": "template", "name": "Gem", "objects": [{"name": "Gem", "components": [{"type": "Velmora.Engine.Tests.Content.TestRelease+CrateBehaviour", "fields": {"lid": {"object": 4, "component": 0}}}]}]}""",
            _ => """{"format": 1, "kind": "template", "name": "Gem", "objects": [{"name": "Gem"}]}""",
        };
        // For MissingFile the archive is sound but its file has another name than the one the
        // catalogue entry asks for.
        byte[] bundle = Zip(fault == BadBundle.MissingFile ? "other.template.json" : "gem.template.json", template);
        // NotAZip stores the bare JSON text. Truncated keeps the first half, which loses the zip
        // directory at the end of the archive, so both rows expect the same message.
        bundle = fault switch
        {
            BadBundle.NotAZip => Encoding.UTF8.GetBytes(template),
            BadBundle.Truncated => bundle[..(bundle.Length / 2)],
            _ => bundle,
        };
        string address = WriteRelease(folder, bundle);
        await host.Finish(Content.LoadContentCatalogAsync(address));
        // The sound release is registered beside the bad one, so the coin can show that other
        // content still loads.
        await LoadCatalogue();

        ContentOperation<Template> gem = await host.Finish(Content.LoadAssetAsync<Template>("gems/gem"));
        ContentOperation<Template> coin = await host.Finish(Content.LoadAssetAsync<Template>(TestRelease.Coin));

        Assert.Equal(ContentStatus.Failed, gem.Status);
        // Exactly one error is expected for the whole failure, and it must carry the bundle's
        // name, recognised by its "bad_" prefix.
        string error = Assert.Single(host.Logs.Messages(LogLevel.Error));
        Assert.Contains("bad_", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // The row for this fault passes only the "bad_" prefix as its message, so the exact
        // wording is checked here.
        if (fault == BadBundle.UnknownComponent)
        {
            Assert.Contains("gem.template.json: object 'Gem': 'Game.Sparkle' is not a registered component type", error, StringComparison.Ordinal);
        }
        Assert.Equal(ContentStatus.Succeeded, coin.Status);
    }

    /// <summary>
    /// Makes an archive in memory with a single file in it.
    /// </summary>
    private static byte[] Zip(string name, string json)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block has to end before the
        // bytes are taken. leaveOpen keeps that from closing the buffer too.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using Stream entry = archive.CreateEntry(name).Open();
            entry.Write(Encoding.UTF8.GetBytes(json));
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes a release of one bundle and one entry, "gems/gem", into the folder and returns the
    /// file address of its catalogue.
    /// </summary>
    private string WriteRelease(string folder, byte[] bundle)
    {
        Directory.CreateDirectory(folder);
        // Size and SHA-256 are taken from the bytes as given, damaged or not, so the bundle passes
        // the comparison with its catalogue.
        var info = new BundleInfo("bad_0000000000000000.bundle", bundle.Length, Convert.ToHexStringLower(SHA256.HashData(bundle)));
        File.WriteAllBytes(Path.Combine(folder, info.Name), bundle);
        // The file name is fixed, whatever the archive holds; the MissingFile case depends on
        // that.
        var entry = new CatalogEntry("gems/gem", CatalogEntryKind.Template, null, [], info.Name, "gem.template.json", []);
        string catalog = Path.Combine(folder, "catalog.json");
        File.WriteAllBytes(catalog, ContentCatalogData.Create([info], [entry], Content.Types).ToJson());
        return new Uri(catalog).AbsoluteUri;
    }

    /// <summary>Starts loading the crate in its first update; with work done at once, waits there for the content system's background work.</summary>
    private sealed class LoadStarter : Behaviour
    {
        public bool workDoneAtOnce;
        public ContentOperation<Template>? operation;

        protected internal override void Update()
        {
            // Assigned once: later updates keep the running operation instead of loading again.
            operation ??= Host.Content.LoadAssetAsync<Template>(TestRelease.Crate);
            // Holds the frame until nothing runs in the background, which imitates reads that
            // finish within the frame that asked for them.
            while (workDoneAtOnce && Host.Content.BackgroundRunning > 0)
            {
                ((IAsyncResult)Host.Content.BackgroundSettled).AsyncWaitHandle.WaitOne();
            }
        }
    }
}
