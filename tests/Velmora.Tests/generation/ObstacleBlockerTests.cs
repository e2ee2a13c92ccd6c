/*
 * Places objects of several layers in and around an ObstacleBlocker's volume and steps the physics
 * to see which are switched off. What decides is the layer together with the overlap: the scenery
 * lies inside the volume, the far obstacle has the right layer but lies outside.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Tests.Generation;

public class ObstacleBlockerTests
{
    [Fact]
    public void Obstacles_coins_and_markers_inside_the_volume_are_switched_off_and_the_rest_left_alone()
    {
        using var host = HeadlessHost.Create();
        var blocker = new GameObject("Blocker", host.Engine);
        // Kept inactive while it is put together, so the blocker comes alive with its collider and
        // body already there.
        blocker.SetActive(false);
        blocker.AddComponent<BoxCollider>().size = new Vector3(10, 10, 10);
        blocker.AddComponent<Rigidbody>();
        blocker.AddComponent<ObstacleBlocker>();
        blocker.SetActive(true);
        GameObject Thing(string name, int layer, float z)
        {
            var thing = new GameObject(name, host.Engine) { Layer = layer };
            thing.Transform.Position = new Vector3(0, 1, z);
            // Only the obstacle is solid, so solid and trigger colliders are both tried.
            thing.AddComponent<BoxCollider>().isTrigger = layer != Layers.Obstacle;
            return thing;
        }
        GameObject[] inside = [Thing("Obstacle", Layers.Obstacle, 0), Thing("Coin", Layers.Coin, 2), Thing("Marker", Layers.Marker, -2)];
        GameObject scenery = Thing("Scenery", Layers.Default, 1);
        GameObject outside = Thing("Far Obstacle", Layers.Obstacle, 30);

        host.StepFixed(2);

        Assert.All(inside, thing => Assert.False(thing.ActiveSelf));
        Assert.True(scenery.ActiveSelf);
        Assert.True(outside.ActiveSelf);
        // The test set neither flag; the blocker has to do so itself.
        Assert.True(blocker.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(blocker.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Contains(host.Logs.Entries, e => e.Message == "Deactivating: Coin");
    }
}
