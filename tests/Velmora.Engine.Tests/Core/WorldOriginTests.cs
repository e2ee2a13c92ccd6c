/*
 * Checks moving the whole world by an offset to bring far-away play back near zero. Some tests
 * call Shift directly, while another lets a focus object cross the threshold so that the shift
 * follows from a frame step. They compare objects, component data kept in world space, physics
 * state and a damped camera before and after. What is relative, such as local positions or the
 * distance to a wall, must stay as it was.
 */
using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tests.Physics;

namespace Velmora.Engine.Tests.Core;

public sealed class WorldOriginTests : IDisposable
{
    private static readonly Vector3 back = new(0, 0, -20000);

    /// <summary>
    /// The test framework builds a new instance of the class for each test, so no offset, focus or
    /// object carries over from one to the next.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_shift_moves_every_object_and_what_components_keep_in_world_space_by_the_offset_and_nothing_else()
    {
        var root = new GameObject("root", host.Engine);
        root.Transform.Position = new Vector3(3, 1, 20005.5f);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var child = new GameObject("child", host.Engine);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 2, 10);
        var kept = new GameObject("kept", host.Engine);
        kept.Transform.Position = new Vector3(0, 0, 19990);
        host.Engine.Scenes.DontDestroyOnLoad(kept);
        LineRenderer worldLine = child.AddComponent<LineRenderer>();
        worldLine.SetPoints([new Vector3(0, 0, 20001), new Vector3(0, 1, 20002)]);
        LineRenderer localLine = kept.AddComponent<LineRenderer>();
        // These points are relative to the object, which moves itself. Shifting them as well would
        // move the line twice.
        localLine.useWorldSpace = false;
        localLine.SetPoints([new Vector3(0, 0, 1)]);
        ParticleEmitter sparks = root.AddComponent<ParticleEmitter>();
        sparks.playOnEnable = false;
        sparks.Emit(4);
        CullingSector culling = kept.AddComponent<CullingSector>();
        culling.overrideBounds = true;
        culling.boundsOverride = new Bounds(new Vector3(0, 5, 20010), new Vector3(10, 10, 40));
        Vector3 childBefore = child.Transform.Position;
        Vector3 sparkBefore = sparks.Particles[0].position;
        Vector3 localChild = child.Transform.LocalPosition;
        var heard = new List<Vector3>();
        host.Engine.Origin.Shifted += heard.Add;

        host.Engine.Origin.Shift(back);

        Assert.Equal(new Vector3(3, 1, 5.5f), root.Transform.Position);
        Assert.Equal(localChild, child.Transform.LocalPosition);
        // The child's world position comes from a rotated parent at about z = 20000, where floats
        // are roughly 0.002 apart, so it is compared with a tolerance. The root's values are exact
        // in a float.
        Assert.Equal(childBefore + back, child.Transform.Position, new VectorComparer(1e-3f));
        Assert.Equal(new Vector3(0, 0, -10), kept.Transform.Position);
        Assert.Equal([new Vector3(0, 0, 1), new Vector3(0, 1, 2)], worldLine.points);
        Assert.Equal([new Vector3(0, 0, 1)], localLine.points);
        Assert.Equal(sparkBefore + back, sparks.Particles[0].position);
        Assert.Equal(new Vector3(0, 5, 10), culling.Bounds!.Value.Center);
        // One shift must be announced once, with the offset it applied.
        Assert.Equal([back], heard);
        Assert.Equal(back, host.Engine.Origin.Offset);
    }

    [Fact]
    public void Once_the_focus_is_beyond_the_threshold_the_world_moves_back_by_whole_metres_after_the_frame()
    {
        WorldOrigin origin = host.Engine.Origin;
        origin.Threshold = 100;
        var runner = new GameObject("runner", host.Engine);
        runner.AddComponent<WorldOriginFocus>();
        var marker = new GameObject("marker", host.Engine);
        marker.Transform.Position = new Vector3(0, 0, 130);
        // Just inside the threshold of 100: even with x and y counted, the distance is about 99.5,
        // so the first step must not shift.
        runner.Transform.Position = new Vector3(0.4f, 2, -99.5f);
        host.Step();
        Assert.Equal(Vector3.Zero, origin.Offset);

        runner.Transform.Position = new Vector3(0.4f, 2, 150.75f);
        host.Step();

        // 150.75 rounds to 151, which leaves the runner at -0.25 and the marker at 130 - 151 =
        // -21. The 0.4 in x rounds to 0, and the height of 2 is not shifted at all.
        Assert.Equal(new Vector3(0, 0, -151), origin.Offset);
        Assert.Equal(new Vector3(0.4f, 2, -0.25f), runner.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -21), marker.Transform.Position);
        runner.SetActive(false);
        // Far beyond the threshold again, but the inactive runner no longer serves as focus, so
        // the offset stays.
        runner.Transform.Position = new Vector3(0, 0, 500);
        host.Step();
        Assert.Null(origin.Focus);
        Assert.Equal(new Vector3(0, 0, -151), origin.Offset);
    }

    [Fact]
    public void Across_a_shift_bodies_keep_resting_and_running_rays_meet_the_moved_world_at_once_triggers_stay_entered_and_walls_still_stop()
    {
        var scene = new PhysicsScene(host);
        // The floor is 1 thick around y = -0.5, so its top lies at 0, the height the second ray
        // expects to hit.
        scene.Box("floor", new Vector3(0, -0.5f, 20000), new Vector3(10, 1, 400), Layers.Terrain);
        scene.Box("zone", new Vector3(0, 1, 20000), new Vector3(10, 4, 400), trigger: true);
        Rigidbody runner = scene.Runner(new Vector3(0, 1.2f, 19900), speed: 5);
        runner.interpolation = RigidbodyInterpolation.Interpolate;
        Rigidbody crate = new GameObject("crate", host.Engine).AddComponent<Rigidbody>();
        crate.Transform.Position = new Vector3(3, 0.5f, 20000);
        crate.GameObject.AddComponent<BoxCollider>();
        // The wall is 1 thick around z = 19912.5, so its near face is at 19912, or -88 after the
        // shift.
        float wallFace = 19912f - 20000;
        scene.Box("wall", new Vector3(0, 1.5f, 19912.5f), new Vector3(10, 3, 1));
        host.StepFixed(50);
        Assert.Contains("runner: enter zone", scene.Log);
        float restingY = crate.Transform.Position.Y;
        float runnerZ = runner.Transform.Position.Z;
        Vector3 drawn = runner.DrawnPosition;
        // Cleared so that the checks below see just what is logged after the shift; the first
        // entry into the zone would otherwise fail them.
        scene.Log.Clear();

        host.Engine.Origin.Shift(back);

        // Both rays are cast before another physics step, so they pass only if the shift itself
        // has moved the colliders.
        Assert.True(host.Engine.Physics.Raycast(crate.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("crate", hit.Collider.GameObject.Name);
        // At x = -3 the ray misses the crate and the runner. It passes through the trigger zone,
        // whose top is at y = 3, and must still report the floor.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out RaycastHit floor));
        Assert.Equal(0f, floor.Point.Y, 4);
        // An interpolated body is drawn from remembered positions. If these stayed behind, it
        // would be drawn sweeping across the whole offset.
        Assert.Equal(drawn + back, runner.DrawnPosition);
        host.StepFixed(20);
        Assert.Equal(restingY, crate.Transform.Position.Y, 3);
        // The old position less 20000, plus 20 fixed steps at 5 m/s: the shift may neither stop
        // the runner nor add to its speed.
        Assert.Equal(runnerZ - 20000 + (20 * 5 * host.Engine.Time.FixedDeltaTime), runner.Transform.Position.Z, 2);
        // Re-creating the contacts during the shift would show up here as an exit or a second
        // enter; an unbroken overlap logs just "stay".
        Assert.DoesNotContain(scene.Log, line => line.Contains("enter", StringComparison.Ordinal) || line.Contains("exit", StringComparison.Ordinal));
        Assert.Contains("runner: stay zone", scene.Log);

        // A wall standing ahead of the runner since before the shift stops it where it now stands.
        host.StepFixed(100);
        Assert.Contains("runner: collide wall", scene.Log);
        // The range leaves about 0.4 between the runner's centre and the wall face for its own
        // body, so it ends near z = -88.4.
        Assert.InRange(runner.Transform.Position.Z, wallFace - 0.45f, wallFace - 0.35f);
    }

    [Fact]
    public void A_damped_follow_camera_moves_with_the_world_instead_of_easing_across_the_shift()
    {
        using var unshifted = HeadlessHost.Create();
        // The same scene runs in two hosts with equal steps, and one of them is shifted. The plain
        // run gives the expected camera path, easing included.
        CameraBrain shiftedBrain = FollowedRunner(host);
        CameraBrain brain = FollowedRunner(unshifted);
        host.Step(30);
        unshifted.Step(30);

        host.Engine.Origin.Shift(back);
        // Few frames, so that a camera still easing from its old place would be caught before it
        // could catch up.
        host.Step(3);
        unshifted.Step(3);

        Assert.Equal(brain.Transform.Position + back, shiftedBrain.Transform.Position, new VectorComparer(1e-3f));
        Assert.Equal(brain.Transform.Rotation.X, shiftedBrain.Transform.Rotation.X, 4);
        Assert.Equal(brain.Transform.Rotation.Y, shiftedBrain.Transform.Rotation.Y, 4);
    }

    // A runner at 8 m/s filmed by a camera that follows and aims at it with easing.
    private static CameraBrain FollowedRunner(HeadlessHost on)
    {
        var main = new GameObject("Main Camera", on.Engine) { Tag = Tags.MainCamera };
        main.AddComponent<Camera>();
        CameraBrain brain = main.AddComponent<CameraBrain>();
        Rigidbody target = new PhysicsScene(on).Runner(new Vector3(0, 1, 19950), speed: 8);
        var view = new GameObject("follow", on.Engine);
        // Kept inactive while it is set up, so that the camera is first enabled with its targets
        // and damping in place.
        view.SetActive(false);
        VirtualCamera camera = view.AddComponent<VirtualCamera>();
        camera.follow = target.Transform;
        camera.lookAt = target.Transform;
        camera.lookAtDamping = new Vector3(0.4f);
        view.AddComponent<FollowOffsetBody>().damping = new Vector3(0.5f);
        view.SetActive(true);
        return brain;
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so a constant is
        /// the one hash that agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
