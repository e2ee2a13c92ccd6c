/*
 * Checks single and collecting raycasts against a short row of box colliders: which one is hit,
 * how far away, and how the answer follows colliders that move, switch off or are destroyed. Track
 * builds the row in a fresh headless host and runs one fixed step, and the tests then cast through
 * that host's Physics. Rays at height 1 go through the middle of the coin, obstacle and block and
 * pass above the ground, whose top is at y 0, so an expected distance is a plain difference of z.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The complement of a one-layer mask sets the bit of every other layer, so a ray cast with it
    /// still meets terrain.
    /// </summary>
    private static readonly int allButObstacles = ~Layers.MaskOf(Layers.Obstacle);

    // Along +z from the origin: a coin trigger at 4.9, an obstacle face at 9.5, a terrain block at 14.5; ground below.
    private static PhysicsScene Track(HeadlessHost host)
    {
        var scene = new PhysicsScene(host);
        scene.Box("ground", new Vector3(0, -0.5f, 10), new Vector3(4, 1, 40), Layers.Terrain);
        scene.Box("coin", new Vector3(0, 1, 5), new Vector3(1, 1, 0.2f), Layers.Coin, trigger: true);
        scene.Box("obstacle", new Vector3(0, 1, 10), Vector3.One, Layers.Obstacle);
        scene.Box("block", new Vector3(0, 1, 15), Vector3.One, Layers.Terrain);
        // The step runs before any test casts into the scene; later changes in a test need their
        // own step only where that test takes one.
        host.StepFixed(1);
        return scene;
    }

    /// <summary>
    /// The rows peel the track from the front: with triggers the coin face at 5 - 0.1 = 4.9 is
    /// first, ignoring triggers leaves the obstacle at 10 - 0.5 = 9.5, and masking that layer out
    /// as well leaves the block at 14.5. Nothing in the scene is on the Marker layer, so the last
    /// row must miss.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllMask, QueryTriggerInteraction.Collide, "coin", 4.9f)]
    [InlineData(Layers.AllMask, QueryTriggerInteraction.Ignore, "obstacle", 9.5f)]
    [InlineData(~(1 << Layers.Obstacle), QueryTriggerInteraction.Ignore, "block", 14.5f)]
    [InlineData(1 << Layers.Marker, QueryTriggerInteraction.Collide, null, 0f)]
    public void A_forward_ray_hits_the_nearest_collider_its_mask_and_trigger_option_let_through(
        int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var host = HeadlessHost.Create();
        Track(host);

        // The direction has length 3 on purpose: the distances expected below are in world units,
        // so the ray must normalise it. Were it used as given, the coin would come out at 4.9 / 3.
        bool hit = host.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * 3, 20, mask, triggers, out RaycastHit found);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, found.Collider.GameObject.Name);
            Assert.Equal(distance, found.Distance, 3);
            Assert.Equal(new Vector3(0, 1, distance), found.Point);
            CollisionTests.AssertClose(-Vector3.UnitZ, found.Normal, 1e-4f);
        }
    }

    /// <summary>
    /// The ray starts at y 5 over z 2, where only the ground lies beneath, with its top at y 0. A
    /// length of 6 reaches it, 4.9 ends 0.1 short, and without the terrain layer there is nothing
    /// left to hit.
    /// </summary>
    [Fact]
    public void A_ray_down_finds_the_ground_only_within_its_length()
    {
        using var host = HeadlessHost.Create();
        Track(host);
        PhysicsWorld physics = host.Engine.Physics;

        Assert.True(physics.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out RaycastHit ground, 6, allButObstacles));
        Assert.False(physics.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out _, 4.9f));
        Assert.False(physics.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out _, 6, ~Layers.MaskOf(Layers.Terrain)));

        Assert.Equal("ground", ground.Collider.GameObject.Name);
        Assert.Equal(5f, ground.Distance, 4);
        CollisionTests.AssertClose(Vector3.UnitY, ground.Normal, 1e-4f);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it_to_the_next()
    {
        using var host = HeadlessHost.Create();
        Track(host);

        // The origin is the centre of the obstacle, which spans z 9.5 to 10.5. Its exit face is
        // not reported, so the first hit is the block's face at 14.5, 4.5 away.
        bool hit = host.Engine.Physics.Raycast(new Vector3(0, 1, 10), Vector3.UnitZ, out RaycastHit found, 20);

        Assert.True(hit);
        Assert.Equal("block", found.Collider.GameObject.Name);
        Assert.Equal(4.5f, found.Distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_leaves_out_the_one_it_starts_in()
    {
        using var host = HeadlessHost.Create();
        Track(host);
        // The list starts with a stale entry to show that RaycastAll replaces the contents instead
        // of adding to them.
        var hits = new List<RaycastHit> { default };

        int count = host.Engine.Physics.RaycastAll(new Vector3(0, 1, 20), -Vector3.UnitZ, 30, Layers.AllMask, QueryTriggerInteraction.Collide, hits);
        // Going back from inside the obstacle, the only other collider on the line is the coin,
        // and the Ignore option drops it. The call therefore finds nothing and must also empty the
        // three hits of the call before.
        int fromInside = host.Engine.Physics.RaycastAll(new Vector3(0, 1, 10), -Vector3.UnitZ, 30, Layers.AllMask, QueryTriggerInteraction.Ignore, hits);

        Assert.Equal(3, count);
        Assert.Equal(0, fromInside);
        Assert.Empty(hits);
        // Repeats the first cast because the second one emptied the shared list. Coming from z 20
        // the ray meets the far faces at 15.5, 10.5 and 5.1, which gives 4.5, 9.5 and 14.9.
        host.Engine.Physics.RaycastAll(new Vector3(0, 1, 20), -Vector3.UnitZ, 30, Layers.AllMask, QueryTriggerInteraction.Collide, hits);
        Assert.Equal(["block", "obstacle", "coin"], hits.Select(h => h.Collider.GameObject.Name));
        Assert.Equal([4.5f, 9.5f, 14.9f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_found_where_it_now_is_after_the_next_step()
    {
        using var host = HeadlessHost.Create();
        var scene = Track(host);
        // A miss yields null, so the test fails at the next use of the block rather than going on
        // with a wrong object.
        GameObject block = host.Engine.Physics.Raycast(new Vector3(0, 1, 12), Vector3.UnitZ, out RaycastHit before, 20) ? before.Collider.GameObject : null!;

        // The block now spans z 12.5 to 13.5, so a ray from z 12 meets it after 0.5 instead of
        // 2.5. The fixed step that follows comes before the ray that expects this.
        block.Transform.Position = new Vector3(0, 1, 13);
        host.StepFixed(1);

        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, 1, 12), Vector3.UnitZ, out RaycastHit after, 20));
        Assert.Equal(0.5f, after.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 13), after.Collider.Bounds.Center);
        Assert.Empty(scene.Log);
    }

    [Fact]
    public void A_static_collider_switched_off_is_not_found_and_switched_on_again_is_found_as_it_now_is()
    {
        using var host = HeadlessHost.Create();
        Track(host);
        PhysicsWorld physics = host.Engine.Physics;
        GameObject coin = physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit first) ? first.Collider.GameObject : null!;

        // No step runs between a switch and the ray after it, so SetActive must take the collider
        // out of the queries, and put it back, at once.
        coin.SetActive(false);
        Assert.Equal("obstacle", physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit off) ? off.Collider.GameObject.Name : null);

        coin.SetActive(true);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit on));
        Assert.Equal(("coin", 4.9f), (on.Collider.GameObject.Name, MathF.Round(on.Distance, 3)));

        coin.SetActive(false);
        // Position and size change while the coin is inactive, so switching on has to read both
        // anew: centre 3 less half of depth 1 puts the near face at 2.5.
        coin.Transform.Position = new Vector3(0, 1, 3);
        coin.GetComponent<BoxCollider>()!.size = new Vector3(1, 1, 1);
        coin.SetActive(true);
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit moved));
        Assert.Equal(("coin", 2.5f), (moved.Collider.GameObject.Name, MathF.Round(moved.Distance, 3)));

        GameObject.Destroy(coin);
        // Destroy takes effect at the end of a frame, so a step is needed before the ray can pass
        // to the obstacle.
        host.Step();
        Assert.Equal("obstacle", physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit gone) ? gone.Collider.GameObject.Name : null);
    }

    [Fact]
    public void Switching_a_static_collider_off_and_on_again_allocates_nothing()
    {
        using var host = HeadlessHost.Create();
        Track(host);
        GameObject coin = host.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit hit) ? hit.Collider.GameObject : null!;
        Assert.Equal("coin", coin.Name);
        // One switch off and on before counting lets first-time allocations happen outside the
        // measured loop.
        coin.SetActive(false);
        coin.SetActive(true);

        const int switches = 50;
        long before = ThreadAllocations.Start();
        for (int i = 0; i < switches; i++)
        {
            coin.SetActive(false);
            coin.SetActive(true);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / (double)switches} bytes per switch");
    }

    [Fact]
    public void A_zero_direction_is_refused()
    {
        using var host = HeadlessHost.Create();
        // Assert.Throws accepts exactly ArgumentException, not a subclass. The world is empty
        // here, so the refusal can't depend on there being something to hit.
        Assert.Throws<ArgumentException>(() => host.Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }
}
