/*
 * Runs small scenes through fixed steps and checks contact messages, resting positions, gravity,
 * the link between colliders and rigidbodies, and access after destruction. Scenes built with
 * PhysicsScene write the messages of both objects into one log, while the stored Collision objects
 * hold the contact details. A fixed step is 0.02 s, so step counts translate directly into
 * distances and fall times.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Hitting_a_box_reports_one_collision_enter_on_the_struck_face_to_both_sides()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 10);
        BoxCollider wall = scene.Box("wall", new Vector3(0, 0, 10), new Vector3(2, 2, 1), Layers.Obstacle);

        // At 0.2 m a step the capsule, radius 0.4, meets the face at z 9.5 after about 46 steps;
        // the rest keep pressing it there, which must not report another enter.
        host.StepFixed(80);

        Assert.Equal(["runner: collide wall", "wall: collide runner"], scene.Log);
        Collision seenByRunner = runner.GetComponent<MessageProbe>()!.collisions.Single();
        Assert.Same(wall, seenByRunner.Collider);
        // Rigidbody is that of the other side, and the wall has none.
        Assert.Null(seenByRunner.Rigidbody);
        Assert.Equal(9.5f, seenByRunner.Point.Z, 1);
        // Each side gets the normal pointing from the other object towards itself, so the two are
        // opposite.
        AssertClose(new Vector3(0, 0, -1), seenByRunner.Normal);
        AssertClose(new Vector3(0, 0, 10), seenByRunner.RelativeVelocity);
        Collision seenByWall = wall.GetComponent<MessageProbe>()!.collisions.Single();
        Assert.Same(runner, seenByWall.Rigidbody);
        AssertClose(new Vector3(0, 0, 1), seenByWall.Normal);
        // The wall stops the runner in front of its face.
        Assert.InRange(runner.Transform.Position.Z, 9.0f, 9.12f);
    }

    [Fact]
    public void A_falling_body_lands_on_the_ground_and_rests_on_it()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        var ball = new GameObject("ball", host.Engine);
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        ball.AddComponent<CapsuleCollider>();
        scene.Probe(ball);
        scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Layers.Terrain);

        // Falling 2 m takes about 0.64 s, or 32 steps; the others let the ball settle, and a
        // second landing would add log lines.
        host.StepFixed(150);

        Assert.Equal(["ball: collide ground", "ground: collide ball"], scene.Log);
        // A capsule of height 2 rests with its centre 1 above the ground, less the contact slop.
        Assert.InRange(ball.Transform.Position.Y, 0.98f, 1.001f);
        AssertClose(Vector3.UnitY, ball.GetComponent<MessageProbe>()!.collisions[0].Normal);
    }

    [Fact]
    public void A_body_running_across_ground_boxes_laid_edge_to_edge_stays_on_the_floor_at_every_seam()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        for (int tile = 0; tile < 6; tile++)
        {
            // Each tile spans z from tile * 10 to tile * 10 + 10 with its top at y 0, so the seams
            // lie at 10, 20, 30, 40 and 50.
            scene.Box($"tile {tile}", new Vector3(0, -0.25f, (tile * 10) + 5), new Vector3(9, 0.5f, 10), Layers.Terrain);
        }
        Rigidbody runner = scene.Runner(new Vector3(0, 0.9f, 2), speed: 18);
        runner.useGravity = true;
        // Twenty steps of 0.36 m bring the runner to about z 9.2, so the resting height is read
        // before the first seam.
        host.StepFixed(20);
        float rest = runner.Transform.Position.Y;
        float highest = rest;

        while (runner.Transform.Position.Z < 55)
        {
            host.StepFixed(1);
            highest = MathF.Max(highest, runner.Transform.Position.Y);
        }

        // A box's top edge would throw it a few centimetres up at each of the five seams.
        Assert.InRange(highest - rest, 0f, 0.001f);
    }

    [Fact]
    public void Gravity_is_the_worlds_and_can_be_switched_off_per_body()
    {
        using var host = HeadlessHost.Create();
        Assert.Equal(new Vector3(0, -9.81f, 0), host.Engine.Physics.Gravity);
        var floating = new GameObject("floating", host.Engine);
        floating.Transform.Position = new Vector3(0, 5, 0);
        floating.AddComponent<Rigidbody>().useGravity = false;
        floating.AddComponent<BoxCollider>();
        var falling = new GameObject("falling", host.Engine);
        falling.Transform.Position = new Vector3(5, 5, 0);
        falling.AddComponent<Rigidbody>();
        falling.AddComponent<BoxCollider>();
        host.Engine.Physics.Gravity = new Vector3(0, -20, 0);

        host.StepFixed(50);

        Assert.Equal(5f, floating.Transform.Position.Y, 4);
        // After 1 s at 20 m/s² the fall is 0.5 * 20 * 1 = 10 m; the range leaves room for stepwise
        // integration.
        Assert.InRange(falling.Transform.Position.Y, 5 - 10.3f, 5 - 9.7f);
    }

    [Fact]
    public void A_collider_added_before_its_rigidbody_moves_with_it_and_stays_behind_as_static_when_the_rigidbody_is_disabled()
    {
        using var host = HeadlessHost.Create();
        var mover = new GameObject("mover", host.Engine);
        // Inactive while it is put together, so both components and the velocity are in place
        // before the object comes alive.
        mover.SetActive(false);
        var box = mover.AddComponent<BoxCollider>();
        var body = mover.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.Velocity = new Vector3(0, 0, 5);
        mover.SetActive(true);

        host.StepFixed(10);
        Assert.Same(body, box.AttachedRigidbody);
        Assert.Equal(1f, mover.Transform.Position.Z, 4);

        body.Enabled = false;
        host.StepFixed(10);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(1f, mover.Transform.Position.Z, 4);
        // The box still answers queries as a static: centred at z 1 with half-size 0.5, its face
        // is 5.5 from the ray's start.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void Destroyed_physics_components_say_which_object_they_belonged_to()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 1, name: "hero");
        var capsule = runner.GetComponent<CapsuleCollider>()!;
        GameObject.Destroy(runner.GameObject);
        // The frame step lets the destruction take effect; the name must still be readable
        // afterwards.
        host.Step();

        var velocity = Assert.Throws<ObjectDestroyedException>(() => runner.Velocity = Vector3.One);
        var bounds = Assert.Throws<ObjectDestroyedException>(() => capsule.Bounds);
        Assert.Equal("hero", velocity.ObjectName);
        Assert.Equal("hero", bounds.ObjectName);
    }

    /// <summary>
    /// The distance is taken over the whole vector, not per axis, and a NaN fails because the
    /// comparison is then false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
