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
}
