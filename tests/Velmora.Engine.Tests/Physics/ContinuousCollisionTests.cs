using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class ContinuousCollisionTests
{
    // Dropped at 60 m/s (1.2 m a step) onto a floor 0.5 m thick from 1 m above it.
    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void A_fast_body_found_along_its_step_stops_on_the_surface(CollisionDetectionMode mode, bool stopsOnTop)
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        scene.Box("floor", new Vector3(0, -0.25f, 0), new Vector3(10, 0.5f, 10), Layers.Terrain);
        Rigidbody ball = scene.Runner(new Vector3(0, 1.9f, 0), speed: 0);
        ball.collisionDetectionMode = mode;
        ball.Velocity = new Vector3(0, -60, 0);

        host.StepFixed(3);

        float bottom = ball.Transform.Position.Y - 0.9f;
        Assert.Equal(stopsOnTop, bottom > -0.02f);
        Assert.Contains("runner: collide floor", scene.Log);
    }

    // Diving at 89.5 m/s (1.8 m a step) from a hair above a floor 0.5 m thick: the engine finds no contact there
    // and would carry the body through in one step; it must land and stay on the floor instead.
    [Theory]
    [InlineData(1e-5f)]
    [InlineData(1.4e-7f)]
    [InlineData(0f)]
    public void A_fast_body_a_hair_above_a_thin_floor_lands_on_it_instead_of_dropping_through(float gap)
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        scene.Box("floor", new Vector3(0, -0.25f, 40), new Vector3(9, 0.5f, 40), Layers.Terrain);
        var diver = new GameObject("diver", host.Engine);
        diver.Transform.Position = new Vector3(0, gap, 40);
        Rigidbody body = diver.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        CapsuleCollider capsule = diver.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        body.Velocity = new Vector3(0, -89.5f, 18);

        host.StepFixed(3);

        Assert.InRange(body.Transform.Position.Y, -0.05f, 0.01f);
        Assert.InRange(body.Velocity.Y, -1f, 0.5f);
        Assert.True(body.Transform.Position.Z > 40.5f);
    }
}
