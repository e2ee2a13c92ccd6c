/*
 * Checks that frozen axes hold through a crash, yet still accept positions written by the game.
 * PhysicsScene's Driver runs the body at a wall, and the frozen values are compared exactly after
 * each step, so a tiny drift or a turn corrected later would fail too.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class ConstraintTests
{
    // The wall's edge catches one side of the capsule; the solver would push it sideways and tip it over.
    [Theory]
    [InlineData(0.35f)]
    [InlineData(-0.6f)]
    [InlineData(0.2f)]
    public void An_off_centre_crash_neither_turns_the_runner_nor_moves_it_sideways(float wallX)
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(new Vector3(0, 1, 0), speed: 12);
        runner.useGravity = true;
        runner.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        scene.Box("ground", new Vector3(0, -0.5f, 10), new Vector3(10, 1, 40), Layers.Terrain);
        scene.Box("wall", new Vector3(wallX, 1, 10), new Vector3(0.5f, 2, 0.5f), Layers.Obstacle);

        // At 0.24 m a step, 120 steps would cover 28.8 m, well past the wall at z 10, so the crash
        // falls inside the loop.
        for (int i = 0; i < 120; i++)
        {
            host.StepFixed(1);
            Vector3 position = runner.Transform.Position;
            Assert.Equal(0f, position.X);
            Assert.False(float.IsNaN(position.Y) || float.IsNaN(position.Z));
            Assert.Equal(Quaternion.Identity, runner.Transform.Rotation);
            Assert.Equal(0f, runner.Velocity.X);
        }
        // Without this a runner that missed the wall would pass the checks above.
        Assert.Contains("runner: collide wall", scene.Log);
    }

    [Fact]
    public void The_game_moving_a_frozen_axis_through_the_transform_is_kept()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 5);
        runner.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        host.StepFixed(5);

        runner.Transform.Position += new Vector3(2, 0, 0);
        host.StepFixed(5);

        Assert.Equal(2f, runner.Transform.Position.X);
        // Ten steps run in all, but the expected travel is nine steps of 0.1 m, 0.9 rather than 1.
        Assert.Equal(9 * 0.1f, runner.Transform.Position.Z, 4);
    }
}
