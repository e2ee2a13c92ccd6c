/*
 * Checks what becomes of a box collider's physics state when it is destroyed, resized or switched
 * off and on, and that repeated switching allocates nothing on the calling thread. Scenes are
 * stepped by hand and probed with raycasts or counted trigger messages. The allocation tests first
 * run through the states they will repeat, then take a byte baseline, run the loop and read the
 * counter again before any message text is built.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class ColliderReuseTests
{
    [Fact]
    public void A_box_collider_made_after_one_was_destroyed_is_found_as_it_is_and_the_gone_one_nowhere()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        BoxCollider old = scene.Box("old", new Vector3(0, 1, 5), Vector3.One, Layers.Obstacle);
        host.StepFixed(1);
        GameObject.Destroy(old.GameObject);
        // Stepping between the destroy and the new box lets the removal go through before another
        // collider is made.
        host.StepFixed(1);

        scene.Box("new", new Vector3(0, 1, 10), new Vector3(1, 1, 3), Layers.Coin, trigger: true);
        host.StepFixed(1);

        PhysicsWorld physics = host.Engine.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit hit));
        // The new box is 3 deep around z 10, so its near face is at 8.5; a leftover of the old one
        // would answer at 4.5.
        Assert.Equal(("new", 8.5f), (hit.Collider.GameObject.Name, MathF.Round(hit.Distance, 3)));
        // The new box is a trigger, so with triggers ignored a hit could only come from the old
        // solid box.
        Assert.False(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Ignore, out _));
    }

    [Fact]
    public void A_static_box_switched_on_again_at_another_size_builds_nothing()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        BoxCollider marker = scene.Box("marker", new Vector3(0, 1, 5), Vector3.One, Layers.Marker, trigger: true);
        host.StepFixed(1);
        // Both sizes are used once before measuring, so first-time work for either stays outside
        // the count.
        Resize(marker, 2);
        Resize(marker, 1);

        const int switches = 50;
        long before = ThreadAllocations.Start();
        for (int i = 0; i < switches; i++)
        {
            // Sizes alternate 1, 2, 1, 2; the last pass, i = 49, leaves size 2, whose near face is
            // at 5 - 1 = 4, the distance checked below.
            Resize(marker, 1 + (i % 2));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / (double)switches} bytes per switch");
        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, Layers.AllMask, QueryTriggerInteraction.Collide, out RaycastHit hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void A_trigger_entered_and_left_again_delivers_its_messages_without_allocating_once_the_pair_has_met()
    {
        using var host = HeadlessHost.Create();
        var runner = new GameObject("runner", host.Engine);
        var body = runner.AddComponent<Rigidbody>();
        body.useGravity = false;
        runner.AddComponent<CapsuleCollider>();
        var counter = runner.AddComponent<TriggerCounter>();
        var coin = new GameObject("coin", host.Engine) { Layer = Layers.Coin }.AddComponent<BoxCollider>();
        coin.Transform.Position = new Vector3(0, 0, 0.5f);
        coin.isTrigger = true;
        // Warm-up cycles let the pair meet first; the counts are read afterwards so that these
        // messages are subtracted out.
        for (int i = 0; i < 3; i++)
        {
            Cycle(host, coin);
        }

        const int cycles = 20;
        (int enters, int stays, int exits) = (counter.enters, counter.stays, counter.exits);
        long before = ThreadAllocations.Start();
        for (int i = 0; i < cycles; i++)
        {
            Cycle(host, coin);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / (double)cycles} bytes per cycle");
        // Each cycle: entered, stayed, left by moving away, entered again, left by switching off.
        Assert.Equal((2 * cycles, cycles, 2 * cycles), (counter.enters - enters, counter.stays - stays, counter.exits - exits));
    }

    // Leaving by moving apart ends the pair in the overlap search; leaving by switching off ends it at once.
    private static void Cycle(HeadlessHost host, BoxCollider coin)
    {
        coin.GameObject.SetActive(true);
        // The first step brings the enter, the second the stay.
        host.StepFixed(2);
        coin.Transform.Position = new Vector3(0, 0, 20);
        host.StepFixed(1);
        coin.Transform.Position = new Vector3(0, 0, 0.5f);
        // One step only: a second would add a stay and break the count of one per cycle.
        host.StepFixed(1);
        coin.GameObject.SetActive(false);
    }

    private static void Resize(BoxCollider box, float size)
    {
        // The size changes while the collider is off, so switching it on is what brings the new
        // size into the world.
        box.Enabled = false;
        box.size = new Vector3(size, size, size);
        box.Enabled = true;
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int enters;
        public int stays;
        public int exits;

        protected internal override void OnTriggerEnter(Collider other) => enters++;

        protected internal override void OnTriggerStay(Collider other) => stays++;

        protected internal override void OnTriggerExit(Collider other) => exits++;
    }
}
