/*
 * Checks that switching a layer pair off and on affects contacts and trigger overlaps alike, both
 * for objects yet to meet and for ones already touching. A runner is driven along z through boxes:
 * its position shows whether a solid held it, and the shared log shows which messages were
 * delivered. The order in which the two layers are given does not matter.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class LayerCollisionTests
{
    [Fact]
    public void An_ignored_pair_gets_neither_contact_nor_trigger_and_switching_back_restores_both()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        PhysicsWorld physics = host.Engine.Physics;
        physics.IgnoreLayerCollision(Layers.Default, Layers.Obstacle);
        physics.IgnoreLayerCollision(Layers.Coin, Layers.Default, true);
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 10);
        scene.Box("obstacleA", new Vector3(0, 0, 5), Vector3.One, Layers.Obstacle);
        scene.Box("coinA", new Vector3(0, 0, 8), Vector3.One, Layers.Coin, trigger: true);
        scene.Box("obstacleB", new Vector3(0, 0, 20), Vector3.One, Layers.Obstacle);
        scene.Box("coinB", new Vector3(0, 0, 15), Vector3.One, Layers.Coin, trigger: true);

        // 55 steps of 0.2 m carry the runner to about z 11, past both A boxes and short of coinB,
        // whose near face is at 14.5.
        host.StepFixed(55);
        Assert.True(physics.GetIgnoreLayerCollision(Layers.Obstacle, Layers.Default));
        Assert.Empty(scene.Log);
        Assert.InRange(runner.Transform.Position.Z, 10.5f, 11.5f);

        physics.IgnoreLayerCollision(Layers.Default, Layers.Obstacle, false);
        physics.IgnoreLayerCollision(Layers.Default, Layers.Coin, false);
        host.StepFixed(60);

        Assert.False(physics.GetIgnoreLayerCollision(Layers.Default, Layers.Obstacle));
        Assert.Contains("runner: enter coinB", scene.Log);
        Assert.Contains("runner: collide obstacleB", scene.Log);
        // Sixty more free steps would reach about 23, so obstacleB stopped it: face 19.5 less
        // radius 0.4 is 19.1.
        Assert.InRange(runner.Transform.Position.Z, 19.0f, 19.12f);
    }

    [Fact]
    public void Ignoring_a_pair_that_touches_releases_the_contact_and_ends_the_overlap()
    {
        using var host = HeadlessHost.Create();
        var scene = new PhysicsScene(host);
        PhysicsWorld physics = host.Engine.Physics;
        Rigidbody runner = scene.Runner(Vector3.Zero, speed: 10);
        scene.Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1), Layers.Obstacle);
        scene.Box("zone", new Vector3(0, 0, 4), new Vector3(3, 3, 3), Layers.Marker, trigger: true);
        host.StepFixed(60);
        float pressed = runner.Transform.Position.Z;
        Assert.InRange(pressed, 4.0f, 4.12f);

        physics.IgnoreLayerCollision(Layers.Default, Layers.Obstacle);
        physics.IgnoreLayerCollision(Layers.Default, Layers.Marker);
        // Cleared after the pairs are ignored, so the exits below are ones delivered by the steps.
        scene.Log.Clear();
        host.StepFixed(5);

        // Freed from the wall it covers five steps of 0.2 m, to about 5.1; the zone reaches to
        // 5.5, so the exits come from the ignore and not from leaving.
        Assert.InRange(runner.Transform.Position.Z, pressed + 0.9f, pressed + 1.01f);
        Assert.Equal(["runner: exit zone", "zone: exit runner"], scene.Log);

        // Back on while still inside the zone: the overlap begins again.
        physics.IgnoreLayerCollision(Layers.Default, Layers.Marker, false);
        host.StepFixed(1);
        Assert.Equal(["runner: enter zone", "zone: enter runner"], scene.Log.Skip(2));
    }

    [Fact]
    public void Layers_outside_the_range_are_refused()
    {
        using var host = HeadlessHost.Create();
        // Valid layers run from 0 to Layers.Count - 1, so Count is the first one too high.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Physics.IgnoreLayerCollision(0, Layers.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Physics.GetIgnoreLayerCollision(-1, 0));
    }
}
