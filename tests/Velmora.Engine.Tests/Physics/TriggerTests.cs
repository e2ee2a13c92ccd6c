/*
 * Checks the enter, stay and exit messages that overlapping trigger volumes send: their order,
 * their timing, who receives them, and what happens when one side is switched off or destroyed
 * during an overlap. Each test builds a PhysicsScene on its own headless host, advances it with
 * StepFixed and reads back the scene's log, whose lines have the form "receiver: message other".
 * Stay repeats for as long as an overlap lasts, so tests of a long crossing pass the log through
 * Collapsed, while those that count messages compare the raw lines.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class TriggerTests
{
    // Messages in a row collapse to one, so a log reads enter, stay, exit.
    private static List<string> Collapsed(List<string> lines) => lines.Where((line, i) => i == 0 || lines[i - 1] != line).ToList();

    [Fact]
    public void A_runner_crossing_static_triggers_gets_enter_stays_and_exit_on_both_sides_in_order()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 10);
        scene.Box("coin", new Vector3(0, 0, 5), new Vector3(1, 1, 0.2f), Layers.Coin, trigger: true);
        scene.Box("marker", new Vector3(0, 0, 8), new Vector3(1, 5, 0.5f), Layers.Marker, trigger: true);

        // At 0.2 units a step the runner ends at 69 * 0.2 = 13.8, well past the marker's far face
        // at 8.25, so both crossings are complete.
        host.StepFixed(70);

        Assert.Equal(
            ["runner: enter coin", "runner: stay coin", "runner: exit coin", "runner: enter marker", "runner: stay marker", "runner: exit marker"],
            Collapsed(scene.Of("runner")));
        Assert.Equal(["coin: enter runner", "coin: stay runner", "coin: exit runner"], Collapsed(scene.Of("coin")));
        // Counted in the raw log, because Collapsed would hide an enter sent twice in a row.
        Assert.Equal(1, scene.Of("runner").Count(l => l == "runner: enter coin"));
        // Triggers never push: the runner covered every driven step at full speed (the driver starts in step 2).
        Assert.Equal(69 * 0.2f, runner.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_enter_comes_in_the_step_the_volumes_first_overlap()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 10);
        scene.Box("coin", new Vector3(0, 0, 5), new Vector3(1, 1, 0.2f), Layers.Coin, trigger: true);
        float zAtEnter = float.NaN;

        // Steps one at a time and stops at the first message, so zAtEnter is the position after
        // the very step that sent it. Moving 0.2 a step from 0, the capsule's front is at 4.8 when
        // z is 4.4 and at 5.0 when z is 4.6, so the enter belongs to the latter. The range allows
        // one step of travel past 4.9, plus 0.01 for rounding.
        while (scene.Of("runner").Count == 0)
        {
            host.StepFixed(1);
            zAtEnter = runner.Transform.Position.Z;
        }

        // The capsule's front (z + 0.4) passed the coin's back face (4.9) in this step, not before.
        Assert.InRange(zAtEnter + 0.4f, 4.9f, 4.9f + 0.2f + 0.01f);
        Assert.Equal(10f, runner.Velocity.Z, 4);
    }

    /// <summary>
    /// The body is on the root and the only moving collider on its child, so both objects must get
    /// the enter, while the coin is told of the child, the object that holds the collider.
    /// </summary>
    [Fact]
    public void Messages_reach_the_rigidbody_owner_when_the_collider_sits_on_a_child()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        var root = new GameObject("root", host.Engine);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.Velocity = new Vector3(0, 0, 10);
        var child = new GameObject("child", host.Engine);
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        scene.Probe(root);
        scene.Probe(child);
        scene.Box("coin", new Vector3(0, 1, 3), new Vector3(1, 1, 0.2f), Layers.Coin, trigger: true);

        host.StepFixed(20);

        Assert.Contains("root: enter coin", scene.Log);
        Assert.Contains("child: enter coin", scene.Log);
        Assert.Contains("coin: enter child", scene.Log);
        // IndexOf gives -1 for a missing line, which would pass this comparison, so the Contains
        // checks above have to come first.
        Assert.True(scene.Log.IndexOf("root: enter coin") < scene.Log.IndexOf("child: enter coin"), "creation order");
    }

    /// <summary>
    /// Both cases move the blocker 0.1 a step, by a velocity of 5 or by writing the transform from
    /// a fixed-step callback, so they share one expected log and end at z 10 after 100 steps. The
    /// obstacle is solid and the coin is itself a trigger, so the test covers both kinds of static
    /// partner.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_trigger_sees_static_colliders_whether_moved_by_velocity_or_by_its_transform(bool byVelocity)
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        var blocker = new GameObject("blocker", host.Engine);
        var body = blocker.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var volume = blocker.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        scene.Probe(blocker);
        // The obstacle ends at z 3.5 and the coin begins at 5.5; this gap is what puts the exit
        // from the one before the enter of the other in the log.
        scene.Box("obstacle", new Vector3(0, 0, 3), Vector3.One, Layers.Obstacle);
        scene.Box("coin", new Vector3(0, 0, 6), Vector3.One, Layers.Coin, trigger: true);
        if (byVelocity)
        {
            body.Velocity = new Vector3(0, 0, 5);
        }
        else
        {
            host.Scheduler.EveryFixedStep(() => blocker.Transform.Position += new Vector3(0, 0, 0.1f));
        }

        host.StepFixed(100);

        Assert.Equal(
            ["blocker: enter obstacle", "blocker: stay obstacle", "blocker: exit obstacle", "blocker: enter coin", "blocker: stay coin", "blocker: exit coin"],
            Collapsed(scene.Of("blocker")));
        Assert.Equal(10f, blocker.Transform.Position.Z, 3);
    }

    // Destruction takes effect at the end of the frame, so one more step still sees the overlap.
    [Theory]
    [InlineData("disable collider", new[] { "runner: exit zone" })]
    [InlineData("deactivate object", new[] { "runner: exit zone" })]
    [InlineData("destroy object", new[] { "runner: stay zone", "runner: exit zone" })]
    [InlineData("destroy collider", new[] { "runner: stay zone", "runner: exit zone" })]
    public void A_trigger_taken_away_during_an_overlap_sends_one_exit(string how, string[] expected)
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        // With speed 0 the runner stays within the zone, so only the removal can end the overlap.
        scene.Runner(Vector3.Zero, speed: 0);
        BoxCollider zone = scene.Box("zone", Vector3.Zero, new Vector3(3, 3, 3), Layers.Marker, trigger: true);
        host.StepFixed(3);
        Assert.Equal(["runner: enter zone", "runner: stay zone", "runner: stay zone"], scene.Of("runner"));
        // Clearing the log leaves just what the removal causes. Three more steps follow, so a
        // second exit, or a stay after the exit, would show up.
        scene.Log.Clear();

        switch (how)
        {
            case "disable collider": zone.Enabled = false; break;
            case "deactivate object": zone.GameObject.SetActive(false); break;
            case "destroy object": GameObject.Destroy(zone.GameObject); break;
            case "destroy collider": GameObject.Destroy(zone); break;
        }
        host.StepFixed(3);

        Assert.Equal(expected, scene.Of("runner"));
    }

    [Fact]
    public void A_runner_switched_off_inside_a_trigger_lets_the_trigger_know()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 0);
        scene.Box("zone", Vector3.Zero, new Vector3(3, 3, 3), Layers.Marker, trigger: true);
        host.StepFixed(2);

        // Here the moving side disappears instead of the trigger. The zone must get its exit in
        // the first of the two steps, and nothing in the second.
        runner.GameObject.SetActive(false);
        host.StepFixed(2);

        Assert.Equal(["zone: enter runner", "zone: stay runner", "zone: exit runner"], scene.Of("zone"));
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_object_and_the_others_still_run()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 0);
        runner.GameObject.AddComponent<Thrower>();
        // The runner already has a probe from Runner, so this one, added after the Thrower, gives
        // it a second. Two identical enter lines show that handlers on both sides of the throwing
        // one ran.
        scene.Probe(runner.GameObject);
        scene.Box("zone", Vector3.Zero, new Vector3(3, 3, 3), Layers.Marker, trigger: true);

        host.StepFixed(1);

        Assert.Equal(["runner: enter zone", "runner: enter zone"], scene.Of("runner"));
        Assert.Contains(host.Logs.Entries, e => e.Message.Contains("Thrower.OnTriggerEnter on 'runner' threw", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
