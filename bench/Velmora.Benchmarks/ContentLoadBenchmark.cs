/*
 * Times loading and unloading the demo scene, parsing its serialised tree, and downloading a whole
 * release. Setup writes a release to a temporary folder, serves it through a ContentServer, and
 * loads the scene once on the first host. LoadDemoScene and ParseDemoScene use that host, while
 * DownloadRelease uses a second one whose cache folder EmptyCache deletes before each iteration.
 * Each content operation is started first, and its host is then stepped until the operation
 * reports that it is done.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Tools;

namespace Velmora.Benchmarks;

/// <summary>
/// The game's content as the executable ships it: loading the demo scene from its bundle by address (and
/// unloading it), parsing its data file alone, and a first launch's download of the whole release from a
/// loopback origin into an empty cache.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    private readonly string origin = Path.Combine(Path.GetTempPath(), "velmora-bench-origin-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host = null!;
    private HeadlessHost downloader = null!;
    private ContentServer server = null!;
    private string catalogAddress = "";
    private byte[] demoScene = [];

    [GlobalSetup]
    public async Task Setup()
    {
        using (var builder = HeadlessHost.Create())
        {
            GameContent.RegisterTypes(builder.Engine.Content.Types);
            var build = new ContentBuild(builder.Engine);
            GameContent.Describe(build, builder.Engine.Application.Version);
            build.Write(ContentAddress.ReleaseFolder(origin, "velmora", GameContent.Channel), GameContent.CatalogFileName);
            // Maps each static template to its address for the scene writer. GetValueOrDefault
            // gives the default for a template outside the map, where an indexer would throw.
            var addresses = GameContent.StaticTemplates().ToDictionary(t => t.Template, t => t.Address);
            builder.Scenes.BuildDetached(DemoScene.Name, scene => demoScene = ObjectTreeWriter.WriteScene(DemoScene.Name, scene.RootObjects, builder.Engine.Content.Types, addresses.GetValueOrDefault));
        }
        server = new ContentServer(origin);
        catalogAddress = ContentAddress.ReleasePath(server.Origin, "velmora", GameContent.Channel) + GameContent.CatalogFileName;

        host = HeadlessHost.Create(seed: 1);
        GameContent.RegisterTypes(host.Engine.Content.Types);
        ContentOperation<IResourceLocator> catalog = host.Engine.Content.LoadContentCatalogAsync(catalogAddress);
        await host.StepUntilAsync(() => catalog.IsDone);
        // The first load downloads the scene's bundle and checks it; the measured ones read it from the cache.
        await LoadDemoScene();

        downloader = HeadlessHost.Create(seed: 1);
        GameContent.RegisterTypes(downloader.Engine.Content.Types);
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        host.Dispose();
        downloader.Dispose();
        await server.DisposeAsync();
        // Goes last, once the server that was given this folder has been disposed.
        Directory.Delete(origin, recursive: true);
    }

    [Benchmark]
    public async Task LoadDemoScene()
    {
        ContentSystem content = host.Engine.Content;
        ContentOperation<SceneInstance> loading = content.LoadSceneAsync(DemoScene.Name, LoadSceneMode.Additive);
        await host.StepUntilAsync(() => loading.IsDone);
        // Unloading within the same call keeps additive copies of the scene from piling up over
        // repeated calls.
        ContentOperation<SceneInstance> unloading = content.UnloadSceneAsync(loading.Result!);
        await host.StepUntilAsync(() => unloading.IsDone);
    }

    [Benchmark]
    public ObjectTree ParseDemoScene() => ObjectTree.Parse(demoScene, "Demo.scene.json", host.Engine.Content.Types);

    /// <summary>
    /// Runs outside the measured time and only for DownloadRelease, so the cost of deleting files
    /// stays out of the result.
    /// </summary>
    [IterationSetup(Target = nameof(DownloadRelease))]
    public void EmptyCache()
    {
        // Directory.Delete throws on a missing folder, which is possible before anything has been
        // downloaded.
        if (Directory.Exists(downloader.Engine.Content.CacheFolder))
        {
            Directory.Delete(downloader.Engine.Content.CacheFolder, recursive: true);
        }
    }

    [Benchmark]
    public async Task DownloadRelease()
    {
        ContentSystem content = downloader.Engine.Content;
        ContentOperation<IResourceLocator> catalog = content.LoadContentCatalogAsync(catalogAddress);
        await downloader.StepUntilAsync(() => catalog.IsDone);
        // The cast gives access to the catalog's own list of locations, so the download covers the
        // release and not just one scene.
        ContentOperation<long> download = content.DownloadDependenciesAsync(((ResourceLocationMap)catalog.Result!).Locations);
        await downloader.StepUntilAsync(() => download.IsDone);
    }
}
