/*
 * Checks how scenes load, activate, unload and fail through the host's scene manager.
 * HostWithScenes registers three builders by name; a test starts a SceneOperation and then steps
 * the host, since loading advances with its frames. The assertions read the operation's progress,
 * error and task together with the manager's events and scene lists. A new host has an active
 * scene named "Untitled", which an additive load leaves active and a single load replaces.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Core;

public class SceneManagerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Registering a builder does not run
    /// it, so "Broken" does no harm until a test loads it.
    /// </summary>
    private static HeadlessHost HostWithScenes()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("Menu", scene => new GameObject("menu root"));
        host.Scenes.Register("Level", scene =>
        {
            var root = new GameObject("level root");
            root.AddComponent<Probe>();
        });
        // Creates an object before it throws, so the failure comes with the scene half built.
        host.Scenes.Register("Broken", scene =>
        {
            _ = new GameObject("half");
            throw new InvalidOperationException("bad data");
        });
        return host;
    }

    [Fact]
    public void Additive_load_reports_progress_then_completes_once_with_the_scene()
    {
        using HeadlessHost host = HostWithScenes();
        var completed = new List<string>();
        var loadedEvents = new List<string>();
        host.Scenes.SceneLoaded += (scene, mode) => loadedEvents.Add($"{scene.Name}/{mode}");
        SceneOperation operation = host.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        operation.Completed += op => completed.Add(op.Scene!.Name);
        Assert.False(operation.IsDone);

        // A load needs two frames here. The first brings progress to 0.9 and leaves the operation
        // open; the second activates the scene, sets progress to 1 and raises both events.
        host.Step();
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(["Level"], completed);
        Assert.Equal(["Level/Additive"], loadedEvents);
        Assert.Equal("Untitled", host.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Scenes.GetSceneByName("Level")!.Find("level root"));
        Assert.True(operation.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Find_by_type_takes_the_first_created_over_all_loaded_scenes_and_skips_inactive_objects_unless_asked()
    {
        using HeadlessHost host = HostWithScenes();
        var kept = new GameObject("kept");
        Probe keptProbe = kept.AddComponent<Probe>();
        host.Scenes.DontDestroyOnLoad(kept);
        host.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        host.Step(2);
        // Creation order decides the search results below: the kept probe comes first, then the
        // one the level's builder added during the steps, then this child's.
        var child = new GameObject("child");
        child.Transform.SetParent(new GameObject("parent").Transform);
        Probe childProbe = child.AddComponent<Probe>();
        Probe levelProbe = host.Scenes.GetSceneByName("Level")!.Find("level root")!.GetComponent<Probe>()!;

        Assert.Same(keptProbe, host.Engine.FindObjectOfType<Probe>());
        kept.SetActive(false);
        Assert.Same(levelProbe, host.Engine.FindObjectOfType<Probe>());
        Assert.Same(keptProbe, host.Engine.FindObjectOfType<Probe>(includeInactive: true));
        // With the level's probe unloaded and the kept one inactive, the child's probe is the
        // first match left, although it sits below a parent.
        host.Scenes.UnloadSceneAsync("Level");
        host.Step(2);
        Assert.Same(childProbe, host.Engine.FindObjectOfType<Probe>());
        // Probe is found through its base type too, so the search is not limited to the exact
        // class.
        Assert.Same(childProbe, host.Engine.FindObjectOfType<Behaviour>());
        child.SetActive(false);
        Assert.Null(host.Engine.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Activation_waits_while_not_allowed()
    {
        using HeadlessHost host = HostWithScenes();
        SceneOperation operation = host.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        operation.AllowSceneActivation = false;
        // Five frames are more than the two a load needs, so it is the flag that holds progress at
        // 0.9. Until activation the scene cannot be found by name either.
        host.Step(5);
        Assert.Equal(0.9f, operation.Progress);
        Assert.Null(host.Scenes.GetSceneByName("Level"));
        operation.AllowSceneActivation = true;
        host.Step();
        Assert.True(operation.IsDone);
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_kept_across_loads()
    {
        using HeadlessHost host = HostWithScenes();
        var kept = new GameObject("services");
        host.Scenes.DontDestroyOnLoad(kept);
        // Lives in the starting scene and is not marked as kept, so the single load must destroy
        // it.
        var dropped = new GameObject("temporary");
        host.Scenes.LoadSceneAsync("Menu");
        host.Step(2);
        host.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        host.Step(2);

        Assert.Equal("Menu", host.Scenes.ActiveScene.Name);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The comparison is exact: "Untitled" is gone, and the kept object adds no scene of its
        // own to the list.
        Assert.Equal(["Menu", "Level"], host.Scenes.LoadedScenes.Select(s => s.Name));

        Scene level = host.Scenes.GetSceneByName("Level")!;
        GameObject levelRoot = level.Find("level root")!;
        SceneOperation unload = host.Scenes.UnloadSceneAsync(level);
        host.Step(2);
        Assert.True(unload.IsDone);
        Assert.True(levelRoot.IsDestroyed);
        Assert.False(level.IsLoaded);
    }

    [Fact]
    public void The_active_scene_change_is_told_with_the_old_and_new_scene_once_per_real_change()
    {
        using HeadlessHost host = HostWithScenes();
        var changes = new List<string>();
        host.Scenes.ActiveSceneChanged += (from, to) => changes.Add($"{from.Name}>{to.Name}");
        Scene untitled = host.Scenes.ActiveScene;

        SceneOperation load = host.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        host.Step(3);
        host.Scenes.SetActiveScene(load.Scene!);
        // Setting the scene that is already active must raise no event, so this repeat adds
        // nothing to the changes.
        host.Scenes.SetActiveScene(load.Scene!);
        // Unloading the active scene makes the manager fall back to the one still loaded, which
        // gives the second change.
        host.Scenes.UnloadSceneAsync(load.Scene!);
        host.Step(3);

        Assert.Equal(["Untitled>Level", "Level>Untitled"], changes);
        Assert.Same(untitled, host.Scenes.ActiveScene);
    }

    [Fact]
    public void Unknown_names_and_failing_builders_are_reported_by_name_and_the_loop_goes_on()
    {
        using HeadlessHost host = HostWithScenes();
        // An unknown name throws at the call itself and yields no operation. A failing builder, in
        // contrast, reports through the operation's Error and Task and through the log.
        ArgumentException unknown = Assert.Throws<ArgumentException>(() => host.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains("'Nowhere'", unknown.Message, StringComparison.Ordinal);

        SceneOperation broken = host.Scenes.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        host.Step(3);
        // Failure still counts as done, so code that waits on IsDone must look at Error as well.
        Assert.True(broken.IsDone);
        Assert.Contains("'Broken'", broken.Error!.Message, StringComparison.Ordinal);
        Assert.True(broken.Task.IsFaulted);
        Assert.Null(host.Scenes.GetSceneByName("Broken"));
        Assert.True(host.Logs.Contains(LogLevel.Error, "bad data"));
    }
}
