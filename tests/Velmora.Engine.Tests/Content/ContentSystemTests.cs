/*
 * Exercises the content system with a template registered from code, so no catalogue, bundle or
 * download is involved. Each test creates its own headless host, registers Crate under
 * "obstacles/crate", makes its requests and then steps frames by hand to let them finish. Together
 * the tests follow instances and asset handles from request to release, and compare the counts the
 * system keeps with the state of the objects.
 */
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Content;

public class ContentSystemTests
{
    /// <summary>
    /// One object serves the whole class because it is compared by reference: a load must yield
    /// this very template, and the pool counts parked instances under it.
    /// </summary>
    private static readonly Template Crate = new("Crate", root => root.AddComponent<BoxCollider>());

    [Fact]
    public async Task An_instance_resolves_on_a_later_frame_under_its_parent_and_release_destroys_it()
    {
        using var host = HeadlessHost.Create();
        ContentSystem content = host.Engine.Content;
        content.Register("obstacles/crate", Crate);
        var parent = new GameObject("sequence");

        Task<GameObject?> instantiating = content.InstantiateAsync("obstacles/crate", parent.Transform);
        // The template is already in memory, yet the task has to stay pending until a frame runs.
        // Awaiting it before the step would hang, since nothing but this test steps the host.
        Assert.False(instantiating.IsCompleted);
        host.Step();

        Assert.True(instantiating.IsCompletedSuccessfully);
        GameObject crate = (await instantiating)!;
        Assert.Same(parent.Transform, crate.Transform.Parent);
        Assert.True(crate.ActiveInHierarchy);
        Assert.Equal(1, content.InstanceCount);

        Assert.True(content.Release(crate));
        // The parent was made with its constructor and not by the content system, so its release
        // returns false, logs a warning and leaves it alive.
        Assert.False(content.Release(parent));
        host.Step();

        Assert.True(crate.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        Assert.Equal(0, content.InstanceCount);
        Assert.Contains(host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'sequence' was not instantiated", StringComparison.Ordinal));
        Assert.Throws<ArgumentException>(() => content.Register("obstacles/crate", Crate));
    }

    [Fact]
    public async Task A_spawned_instance_comes_from_the_pool_on_a_later_frame_and_release_parks_it_at_its_built_scale_and_lets_its_template_go()
    {
        using var host = HeadlessHost.Create();
        ContentSystem content = host.Engine.Content;
        content.Register("obstacles/crate", Crate);

        Task<GameObject?> spawning = content.SpawnAsync("obstacles/crate");
        Assert.False(spawning.IsCompleted);
        host.Step();
        GameObject crate = (await spawning)!;
        Assert.True(host.Engine.Pool.IsPooled(crate) && crate.ActiveInHierarchy);
        // The odd scale is set so that the reset can be seen: 3 when released, back to 1 when the
        // same object is spawned again.
        crate.Transform.LocalScale = new System.Numerics.Vector3(3f);

        Assert.True(content.Release(crate));
        host.Step();
        // Unlike an object from InstantiateAsync, a spawned one survives its release: it is
        // inactive but not destroyed, and both content counts drop to 0 while the pool holds one
        // parked crate.
        Assert.False(crate.IsDestroyed || crate.ActiveInHierarchy);
        Assert.Equal(0, content.InstanceCount);
        Assert.Equal(0, content.LoadedAssetCount);
        Assert.Equal(1, host.Engine.Pool.CountParked(Crate));

        Task<GameObject?> again = content.SpawnAsync("obstacles/crate");
        host.Step();
        Assert.Same(crate, await again);
        Assert.Equal(System.Numerics.Vector3.One, crate.Transform.LocalScale);
        Assert.Equal(1, content.InstanceCount);
    }

    public enum Failure
    {
        UnknownAddress,
        ParentDestroyed,
        Cancelled,
    }

    [Theory]
    [InlineData(Failure.UnknownAddress, LogLevel.Error)]
    [InlineData(Failure.ParentDestroyed, null)]
    [InlineData(Failure.Cancelled, null)]
    public async Task A_request_that_cannot_be_met_builds_nothing(Failure failure, LogLevel? logged)
    {
        using var host = HeadlessHost.Create();
        ContentSystem content = host.Engine.Content;
        content.Register("obstacles/crate", Crate);
        var parent = new GameObject("sequence");
        using var cancellation = new CancellationTokenSource();
        int objectsBefore = host.Scenes.ActiveScene.RootObjects.Count;

        Task<GameObject?>? instantiating = null;
        // The request is made inside a frame, so that the parent is destroyed or the token
        // cancelled right after it, before the request can finish.
        host.Scheduler.AfterFrames(0, () =>
        {
            instantiating = content.InstantiateAsync(failure == Failure.UnknownAddress ? "obstacles/log" : "obstacles/crate", parent.Transform, cancellation.Token);
            if (failure == Failure.ParentDestroyed)
            {
                GameObject.Destroy(parent);
            }
            else if (failure == Failure.Cancelled)
            {
                cancellation.Cancel();
            }
        });
        host.Step(2);

        // Cancellation ends the task as cancelled, and awaiting it would throw; the other two
        // failures complete normally with null.
        Assert.Equal(failure == Failure.Cancelled, instantiating!.IsCanceled);
        if (!instantiating.IsCanceled)
        {
            Assert.Null(await instantiating);
        }
        Assert.Equal(0, content.InstanceCount);
        // 'sequence' was already in the scene when the roots were counted, so destroying it leaves
        // one fewer.
        Assert.Equal(failure == Failure.ParentDestroyed ? objectsBefore - 1 : objectsBefore, host.Scenes.ActiveScene.RootObjects.Count);
        Assert.Equal(logged is not null, host.Logs.Entries.Any(e => e.Level == logged));
    }

    [Fact]
    public async Task A_template_is_loaded_while_a_handle_holds_it()
    {
        using var host = HeadlessHost.Create();
        ContentSystem content = host.Engine.Content;
        content.Register("obstacles/crate", Crate);

        ContentOperation<Template> first = content.LoadAssetAsync<Template>("obstacles/crate");
        ContentOperation<Template> second = content.LoadAssetAsync<Template>("obstacles/crate");
        host.Step(2);

        Assert.Same(Crate, await first);
        Assert.Same(Crate, await second);
        Assert.True(content.IsLoaded<Template>("obstacles/crate"));
        Assert.False(content.IsLoaded<Template>("obstacles/log"));
        // Two loads mean two holds on one template. The first release gives back one and the
        // template stays loaded; the second gives back the last and unloads it.
        Assert.True(content.ReleaseAsset(Crate));
        Assert.True(content.IsLoaded<Template>("obstacles/crate"));
        Assert.True(content.ReleaseAsset(Crate));
        Assert.False(content.IsLoaded<Template>("obstacles/crate"));
    }
}
