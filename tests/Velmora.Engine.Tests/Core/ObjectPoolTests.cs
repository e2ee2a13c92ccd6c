/*
 * Checks how the engine's object pool hands out, parks and destroys instances of templates. Spawn
 * takes a parked instance if there is one and otherwise builds one; Despawn deactivates it and
 * parks it under its template. The tests follow instances by reference, by the pool's counts and
 * by the calls their probes log. Destruction shows only after a host step, so the tests step
 * before they look for it.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Core;

public class ObjectPoolTests
{
    [Fact]
    public void Despawn_disables_and_parks_the_instance_and_spawn_reuses_it_without_a_second_awake()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        var coin = new Template("coin", root => root.AddComponent<Probe>().log = log);
        var parent = new GameObject("track");

        GameObject first = host.Engine.Pool.Spawn(coin, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Same(parent.Transform, first.Transform.Parent);

        host.Engine.Pool.Despawn(first);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, host.Engine.Pool.CountParked(coin));

        // No parent is given this time, so the instance must turn up in the active scene and not
        // under its former parent.
        GameObject second = host.Engine.Pool.Spawn(coin);
        Assert.Same(first, second);
        Assert.Same(host.Scenes.ActiveScene, second.Scene);
        // One Awake for two spawns: parking shows as OnDisable and reuse as OnEnable. Start is
        // missing because no frame is stepped.
        Assert.Equal(["probe.Awake", "probe.OnEnable", "probe.OnDisable", "probe.OnEnable"], log.Lines);
    }

    [Fact]
    public void Taking_a_built_tree_out_of_the_pool_putting_it_back_and_destroying_another_allocate_nothing()
    {
        using var host = HeadlessHost.Create();
        var tree = new Template("tree", root =>
        {
            var branch = new GameObject("branch");
            branch.Transform.SetParent(root.Transform, worldPositionStays: false);
            new GameObject("leaf").Transform.SetParent(branch.Transform, worldPositionStays: false);
        });
        var parent = new GameObject("track");
        var doomed = new List<GameObject>();
        // Built before counting starts, since only taking from the pool, putting back and
        // destroying are to be measured.
        for (int i = 0; i < 10; i++)
        {
            doomed.Add(host.Engine.Instantiate(tree));
        }
        // One full round runs uncounted, using up the first tree, so that building the pooled
        // instance and other first-time costs are paid before the measurement.
        host.Engine.Pool.Despawn(host.Engine.Pool.Spawn(tree, Vector3.Zero, Quaternion.Identity, parent.Transform));
        GameObject.Destroy(doomed[0]);
        host.Step();

        long before = ThreadAllocations.Start();
        for (int i = 1; i < doomed.Count; i++)
        {
            host.Engine.Pool.Despawn(host.Engine.Pool.Spawn(tree, new Vector3(0, 0, i), Quaternion.Identity, parent.Transform));
            GameObject.Destroy(doomed[i]);
            host.Step();
        }

        // The counter covers this thread only and is read before the next assertion can allocate
        // anything.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(doomed, gameObject => Assert.True(gameObject.IsDestroyed));
    }

    [Fact]
    public void An_instance_spawned_into_a_scene_goes_there_not_to_the_active_scene_and_keeps_its_built_rotation()
    {
        using var host = HeadlessHost.Create();
        var built = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var puff = new Template("puff", root => root.Transform.LocalRotation = built);
        host.Scenes.Register("Track", _ => new GameObject("road"));
        host.Scenes.Register("Region", _ => new GameObject("hill"));
        // Additive loading keeps both scenes loaded together. It needs frames to finish, hence the
        // steps before the scenes are looked up.
        host.Scenes.LoadSceneAsync("Track", LoadSceneMode.Additive);
        host.Scenes.LoadSceneAsync("Region", LoadSceneMode.Additive);
        host.Step(4);
        Scene track = host.Scenes.GetSceneByName("Track")!;
        // The other scene is made active, so an instance that ignored the scene it was given would
        // land there and be noticed.
        host.Scenes.SetActiveScene(host.Scenes.GetSceneByName("Region")!);

        GameObject first = host.Engine.Pool.Spawn(puff, new Vector3(4, 0, 9), track);
        host.Engine.Pool.Despawn(first);
        // This reuses the parked instance. It must take the new position, while the rotation,
        // which this call does not pass, has to be the template's own.
        GameObject again = host.Engine.Pool.Spawn(puff, new Vector3(1, 1, 1), track);

        Assert.Same(first, again);
        Assert.Same(track, again.Scene);
        Assert.Contains(again, track.RootObjects);
        Assert.Equal(new Vector3(1, 1, 1), again.Transform.Position);
        Assert.Equal(built, again.Transform.Rotation);
    }

    [Fact]
    public void An_instance_given_back_while_its_tree_is_destroyed_goes_with_the_tree_and_one_given_back_before_comes_back_whole()
    {
        using var host = HeadlessHost.Create();
        var crate = new Template("crate", root => root.AddComponent<Probe>());
        var sequence = new GameObject("sequence");
        GameObject late = host.Engine.Pool.Spawn(crate, sequence.Transform);
        GameObject early = host.Engine.Pool.Spawn(crate, sequence.Transform);
        GameObject left = host.Engine.Pool.Spawn(crate, sequence.Transform);
        // Of three instances below the same parent, this one is given back while the parent is
        // being destroyed, one is given back before, and one never.
        sequence.AddComponent<GivesBackOnDestroy>().instance = late;

        // Parked ahead of the destruction, it is no longer part of the tree when that goes.
        host.Engine.Pool.Despawn(early);
        GameObject.Destroy(sequence);
        host.Step();

        // Its behaviours were told of their destruction already: back in the pool it would be a husk.
        Assert.True(late.IsDestroyed);
        Assert.True(left.IsDestroyed);
        Assert.False(host.Engine.Pool.IsPooled(late));
        Assert.False(host.Engine.Pool.IsPooled(left));
        // Only the early instance still belongs to the pool; the other two must have been dropped
        // from its count.
        Assert.Equal(1, host.Engine.Pool.InstanceCount);
        Assert.Same(early, host.Engine.Pool.Spawn(crate));
        Assert.True(early.ActiveInHierarchy && early.GetComponent<Probe>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Despawning_an_object_the_pool_did_not_make_destroys_it_with_an_error_line()
    {
        using var host = HeadlessHost.Create();
        var stray = new GameObject("stray");
        // The pool has no template to park this object under, so it logs an error and destroys it.
        // A destroyed object, as tried last, is refused with an exception instead.
        host.Engine.Pool.Despawn(stray);
        host.Step();
        Assert.True(stray.IsDestroyed);
        Assert.True(host.Logs.Contains(LogLevel.Error, "'stray'"));
        Assert.Throws<ObjectDestroyedException>(() => host.Engine.Pool.Despawn(stray));
    }

    [Fact]
    public void Despawn_or_destroy_parks_pooled_instances_and_quietly_destroys_objects_placed_by_hand()
    {
        using var host = HeadlessHost.Create();
        var sector = new Template("sector", _ => { });
        GameObject pooled = host.Engine.Pool.Spawn(sector);
        var placed = new GameObject("placed");

        // The pool tells the two apart itself. Unlike Despawn, it must handle the object made by
        // hand without a warning or an error.
        host.Engine.Pool.DespawnOrDestroy(pooled);
        host.Engine.Pool.DespawnOrDestroy(placed);
        host.Step();

        Assert.False(pooled.IsDestroyed);
        Assert.Equal(1, host.Engine.Pool.CountParked(sector));
        Assert.True(placed.IsDestroyed);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_template_that_throws_leaves_nothing_behind_and_names_itself()
    {
        using var host = HeadlessHost.Create();
        // Throws with the root and one child already made, so both must be cleaned up. The error
        // has to carry the template's name and the message of the cause.
        var broken = new Template("Broken Gate", root =>
        {
            new GameObject("part").Transform.SetParent(root.Transform);
            throw new InvalidOperationException("missing mesh");
        });

        TemplateBuildException error = Assert.Throws<TemplateBuildException>(() => host.Spawn(broken));

        Assert.Contains("'Broken Gate'", error.Message, StringComparison.Ordinal);
        Assert.Contains("missing mesh", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Scenes.ActiveScene.RootObjects, r => r.Name == "Broken Gate" || r.Name == "part");
        // The next frame must also run without an exception after the failed build.
        host.Step();
    }

    private sealed class GivesBackOnDestroy : Behaviour
    {
        public GameObject? instance;

        /// <summary>
        /// Runs while the parent is being torn down with the instance still below it. The instance
        /// must be set before then.
        /// </summary>
        protected internal override void OnDestroy() => Host.Pool.Despawn(instance!);
    }
}
