/*
 * Checks that the drawn pose of an interpolated rigidbody moves smoothly although its physics pose
 * jumps. Frames and fixed steps run at different rates, so the drawn pose lies between physics
 * poses and trails the newest by up to one step. Writing the transform ends that blend at once,
 * and a child is drawn along with its parent.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class InterpolationTests
{
    // At 5 m/s, frames of 1/60 s see 0, 1 or 2 physics steps of 0.1 m; the drawn body moves 5/60 m every frame.
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(37)]
    public void An_interpolated_body_is_drawn_moving_evenly_while_physics_moves_in_steps(int framesPerSecond)
    {
        using var host = HeadlessHost.Create();
        host.FrameDelta = 1.0 / framesPerSecond;
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 5);
        runner.interpolation = RigidbodyInterpolation.Interpolate;
        Transform figure = Child(runner.GameObject, new Vector3(0, 1, 0));
        host.Step(framesPerSecond);

        float lastDrawn = runner.DrawnPosition.Z;
        for (int i = 0; i < framesPerSecond; i++)
        {
            host.Step();
            float physicsZ = runner.Transform.Position.Z;
            float drawnZ = runner.DrawnPosition.Z;
            // At 60 frames a second each frame must add 0.083 m, whether it held a physics step or
            // not.
            Assert.Equal(5f / framesPerSecond, drawnZ - lastDrawn, 3);
            // One step is 0.02 s * 5 m/s = 0.1 m, the furthest the drawn body may trail; it may
            // not run ahead.
            Assert.InRange(drawnZ, physicsZ - 0.1f - 1e-4f, physicsZ + 1e-4f);
            Assert.Equal(runner.DrawnPosition + new Vector3(0, 1, 0), figure.DrawnPosition);
            lastDrawn = drawnZ;
        }
    }

    [Fact]
    public void A_body_moved_by_the_game_is_drawn_where_it_was_put_and_one_without_interpolation_where_physics_left_it()
    {
        using var host = HeadlessHost.Create();
        host.FrameDelta = 0.03;
        var scene = new PhysicsScene(host);
        Rigidbody smooth = scene.Runner(Vector3.Zero, speed: 5, name: "smooth");
        smooth.interpolation = RigidbodyInterpolation.Interpolate;
        Rigidbody plain = scene.Runner(new Vector3(5, 0, 0), speed: 5, name: "plain");
        // Three frames make 0.09 s, four and a half fixed steps, so the drawn pose falls between
        // two physics poses.
        host.Step(3);
        Assert.NotEqual(smooth.Transform.Position, smooth.DrawnPosition);
        Assert.Equal(plain.Transform.Position, plain.DrawnPosition);
        Assert.Equal(plain.Transform.LocalToWorld, plain.Transform.DrawnLocalToWorld);

        smooth.Transform.Position = new Vector3(0, 0, 40);

        Assert.Equal(new Vector3(0, 0, 40), smooth.DrawnPosition);
        Assert.Equal(smooth.Transform.LocalToWorld, smooth.Transform.DrawnLocalToWorld);
        host.StepFixed(1);
        // Blending from the old place would draw it far short of 40; one step may add at most 0.1
        // m.
        Assert.InRange(smooth.DrawnPosition.Z, 40f, 40.1f);
    }

    private static Transform Child(GameObject parent, Vector3 offset)
    {
        var child = new GameObject("figure");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = offset;
        return child.Transform;
    }
}
