/*
 * Drives regions and region loaders through a headless host and checks when a region's scene is
 * loaded, activated, unloaded or refused. A test places a region and a loader box, steps the host
 * so that overlap changes the region's reference count, then reads its state, the scenes, the log
 * and the recorded analytics. Most tests use engine content with scenes registered in the
 * constructor; one swaps in scripted content to hold a load open. Process-wide services are reset
 * before and after each test, because the recorder is installed in the shared container.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.RegionLoader;
using Velmora.SceneLoader;
using Velmora.Services;
using Velmora.Services.Analytics;
using Velmora.Services.RemoteData;

namespace Velmora.Tests.World;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps two of them from
/// changing the same process-wide statics at once.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class RegionTests : IDisposable
{
    private const string Tower = "Regions/Tower";
    private const string Hollow = "Regions/Hollow";
    private const string Regions5 = "Regions/Five";
    private const string Regions2 = "Regions/Two";

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly RecordingAnalytics analytics = new();
    private readonly ISceneLoader loader;

    public RegionTests()
    {
        ProcessStatics.Reset();
        ServiceContainer.Shared.analytics = analytics;
        loader = new CatalogSceneLoader(new EngineContent(host.Engine));
        host.Scenes.Register(Tower, _ =>
        {
            var root = new GameObject("Tower Root");
            var content = new GameObject("Tower");
            // The child keeps a zero local offset, so its world position shows where the region
            // has put the content.
            content.Transform.SetParent(root.Transform, worldPositionStays: false);
            content.AddComponent<MeshRenderer>();
        });
        // Builds no object at all, which makes this the rootless scene for the refusal test.
        host.Scenes.Register(Hollow, _ => { });
        host.Scenes.Register(Regions5, BuildContent);
        host.Scenes.Register(Regions2, BuildContent);
        foreach (string scene in new[] { Tower, Hollow, Regions5, Regions2 })
        {
            // The scene name doubles as its content address, so one constant serves for
            // Region.sceneName, the catalog and GetSceneByName.
            host.Engine.Content.RegisterScene(scene, scene);
        }
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessStatics.Reset();
    }

    private Region Region(string scene, Vector3 position, int priority = -1, ISceneLoader? sceneLoader = null)
    {
        var gameObject = new GameObject(scene);
        // Inactive until its fields are filled in, so the region first wakes with its size, scene
        // name, priority and loader in place.
        gameObject.SetActive(false);
        gameObject.Transform.Position = position;
        Region region = gameObject.AddComponent<Region>();
        region.size = new Vector3(10, 10, 10);
        region.sceneName = scene;
        region.priority = priority;
        region.sceneLoader = sceneLoader ?? loader;
        gameObject.SetActive(true);
        return region;
    }

    /// <summary>A loader whose box reaches 45 m ahead of and behind <paramref name="position"/>.</summary>
    private static RegionLoader.RegionLoader Loader(Vector3 position)
    {
        var gameObject = new GameObject("Loader");
        gameObject.Transform.Position = position;
        RegionLoader.RegionLoader regionLoader = gameObject.AddComponent<RegionLoader.RegionLoader>();
        regionLoader.extents = new Vector3(10, 10, 90);
        return regionLoader;
    }

    private Scene? TowerScene => host.Scenes.GetSceneByName(Tower);

    [Fact]
    public void Starting_a_region_load_reserves_frame_times_for_a_load_not_for_a_run()
    {
        // No region loader exists in this test, so the reference taken below is what starts the
        // load.
        Region tower = Region(Tower, Vector3.Zero);
        host.Step();

        // The counter covers this thread alone, so the difference is what IncreaseRef allocates
        // before it returns: at least 1 and at most 16384 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        tower.IncreaseRef();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(State.Loading, tower.State);
        // Ten minutes of frame times would be 288 kB, a large object for every region of every sector built.
        Assert.InRange(bytes, 1, 16 * 1024);
    }

    /// <summary>
    /// The region is 10 deep and centred at z 50, so it spans 45 to 55, and the loader box ends at
    /// 45. They share just that face, which still has to count as an overlap.
    /// </summary>
    [Fact]
    public void A_box_touching_on_one_face_loads_the_scene_with_its_content_moved_to_the_region_and_reports_the_load()
    {
        Region region = Region(Tower, new Vector3(3, 0, 50));
        Loader(Vector3.Zero);

        host.Step(5);

        Assert.Equal(State.Loaded, region.State);
        Assert.Equal(1, region.RefCount);
        Assert.Equal(new Vector3(3, 0, 50), TowerScene!.Find("Tower Root/Tower")!.Transform.Position);
        Event loaded = Assert.Single(analytics.Events, e => e.Name == "region_loaded");
        // Compared as a sequence, so the order of the parameters is checked along with their
        // names.
        Assert.Equal(
            ["perf_frames_count", "perf_ft_mean", "perf_ft_variance", "perf_ft_std_dev", "perf_ft_outliers_1_std_dev", "perf_ft_outliers_2_std_dev", "perf_ft_outliers_3_std_dev", "region_name", "duration"],
            loaded.Parameters.Select(p => p.Name));
        Assert.Contains(host.Logs.Messages(LogLevel.Information), m => m.StartsWith("Region load time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_loaders_load_the_scene_once_and_it_goes_only_when_both_have_left_or_been_disabled()
    {
        // The region spans z 45 to 55. The first loader reaches 45 and the second, 10 further on,
        // reaches 55, so both hold a reference, yet one load is reported.
        Region region = Region(Tower, new Vector3(0, 0, 50));
        RegionLoader.RegionLoader first = Loader(Vector3.Zero);
        RegionLoader.RegionLoader second = Loader(new Vector3(0, 0, 10));
        host.Step(5);
        Assert.Equal(2, region.RefCount);
        Assert.Single(analytics.Events);

        // At z -100 the first box ends at -55 and lets go of its reference; the second still holds
        // the region loaded.
        first.Transform.Position = new Vector3(0, 0, -100);
        host.Step(5);
        Assert.Equal(State.Loaded, region.State);

        // Disabling has to give the reference back just as moving away does, which takes the count
        // from 1 to 0 and starts the unload.
        second.Enabled = false;
        host.Step(5);
        Assert.Equal(0, region.RefCount);
        Assert.Equal(State.Unloaded, region.State);
        Assert.Null(TowerScene);
    }

    [Fact]
    public void Only_a_loaded_region_of_the_highest_non_negative_priority_makes_its_scene_the_active_one()
    {
        Scene start = host.Scenes.ActiveScene;
        // Has the highest priority of the test but spans 395 to 405, far beyond the loader's reach
        // of 45, so it never loads and must not win.
        Region(Hollow, new Vector3(0, 0, 400), priority: 9);
        // This one does load, but its negative priority keeps it from replacing the start scene.
        Region(Tower, new Vector3(0, 0, 30), priority: -1);
        Loader(Vector3.Zero);
        host.Step(5);
        Assert.Same(start, host.Scenes.ActiveScene);

        Region(Regions5, new Vector3(0, 0, -30), priority: 5);
        host.Step(5);
        // Loads after the region of priority 5, so a rule by which the latest load wins would make
        // this scene active and fail the test.
        Region(Regions2, new Vector3(0, 0, 20), priority: 2);
        host.Step(5);

        Assert.Equal(Regions5, host.Scenes.ActiveScene.Name);
    }

    private static void BuildContent(Scene scene)
    {
        // Gives the scene a root with one child, since a scene without a root object is refused.
        var root = new GameObject(scene.Name + " Root");
        new GameObject("Content").Transform.SetParent(root.Transform, worldPositionStays: false);
    }

    [Fact]
    public void A_destroyed_region_unloads_its_scene_and_the_unload_completion_leaves_its_state_alone()
    {
        Region region = Region(Tower, new Vector3(0, 0, 30));
        Loader(Vector3.Zero);
        host.Step(5);

        GameObject.Destroy(region.GameObject);
        host.Step(5);

        Assert.Null(TowerScene);
        // The scene is gone, so the unload did finish, but its completion must not write to the
        // destroyed region, whose state therefore still reads Unloading.
        Assert.Equal(State.Unloading, region.State);
    }

    [Fact]
    public void A_region_destroyed_while_its_scene_loads_never_shows_it_and_unloads_it_when_the_load_completes()
    {
        // Scripted content keeps the load open until the test finishes it, which leaves time to
        // destroy the region in between.
        var content = new ScriptedContent();
        Region region = Region(Tower, new Vector3(0, 0, 30), sceneLoader: new CatalogSceneLoader(content));
        Loader(Vector3.Zero);
        host.Step();
        Assert.Equal(State.Loading, region.State);

        GameObject.Destroy(region.GameObject);
        host.Step();
        // The load ends in two stages: the content handle succeeds, the loader asks for an
        // activation, and that succeeds too. Only then can the region ask for the unload checked
        // below.
        ScriptedContent.ScriptedScene scene = content.FinishSceneLoad();
        Assert.Single(scene.Activations).Succeed(scene);

        Assert.Same(scene, Assert.Single(content.SceneUnloads).Scene);
        Assert.Empty(analytics.Events);
        Assert.Null(region.LoadedScene);
    }

    [Fact]
    public void A_region_scene_without_a_root_object_is_refused_with_an_error_naming_it()
    {
        Region region = Region(Hollow, new Vector3(0, 0, 30));
        Loader(Vector3.Zero);

        host.Step(8);

        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains($"'{Hollow}'", StringComparison.Ordinal));
        Assert.NotEqual(State.Loaded, region.State);
        Assert.Null(host.Scenes.GetSceneByName(Hollow));
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void Leaving_while_loading_leaves_it_loaded_and_coming_back_while_it_unloads_loads_it_again()
    {
        Region region = Region(Tower, new Vector3(0, 0, 30));
        RegionLoader.RegionLoader regionLoader = Loader(Vector3.Zero);
        host.Step();
        // The box now ends at -155, so the reference goes while the load is still running. The
        // load is not cut short, and the count of 0 does not unload the scene when it completes.
        regionLoader.Transform.Position = new Vector3(0, 0, -200);
        host.Step(5);
        Assert.Equal(State.Loaded, region.State);
        Assert.Equal(0, region.RefCount);

        // In and out once more unloads it; back in while that unload runs.
        regionLoader.Transform.Position = Vector3.Zero;
        host.Step();
        regionLoader.Transform.Position = new Vector3(0, 0, -200);
        host.Step();
        Assert.Equal(State.Unloading, region.State);
        // The reference comes back while the state is Unloading. The unload has to finish before
        // the scene can load afresh, and the eight frames leave room for both.
        regionLoader.Transform.Position = Vector3.Zero;
        host.Step(8);

        Assert.Equal(State.Loaded, region.State);
        Assert.NotNull(TowerScene);
    }

    /// <summary>
    /// Keeps the events in the order they were sent, so tests can count them and read their
    /// parameters; user properties are dropped.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalytics
    {
        public List<Event> Events { get; } = [];

        public Task InitializeAsync() => Task.CompletedTask;

        public void SendEvent(Event e) => Events.Add(e);

        public void SetUserProperty(UserProperty p)
        {
        }
    }
}
