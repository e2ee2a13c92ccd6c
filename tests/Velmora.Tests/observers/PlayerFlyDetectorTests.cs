/*
 * Checks the two kinds of trigger volume built around an obstacle's solid boxes: one tall column
 * over them, and a slightly larger box around each. Every test makes an obstacle in a headless
 * host, calls the static Build methods and finds the results through the detector components among
 * its children. Boxes are given in the obstacle's local space, while the expected bounds are in
 * world space, 10 further along Z.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Observers;

public class PlayerFlyDetectorTests
{
    // A root standing at (0, 0, 10) with solid boxes as children, each (layer, centre, size); the root is unscaled.
    private static GameObject Obstacle(HeadlessHost host, params (int Layer, Vector3 Center, Vector3 Size)[] boxes)
    {
        var root = new GameObject("Obstacle", host.Engine) { Layer = Layers.Obstacle };
        root.Transform.Position = new Vector3(0, 0, 10);
        foreach ((int layer, Vector3 center, Vector3 size) in boxes)
        {
            var part = new GameObject("Part", host.Engine) { Layer = layer };
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            // Set after parenting, so it counts from the root: a centre of (0, 1.5, 2) lands at
            // (0, 1.5, 12) in the world.
            part.Transform.LocalPosition = center;
            part.AddComponent<BoxCollider>().size = size;
        }
        return root;
    }

    /// <summary>
    /// Keeps the order of the component search, which the close box checks rely on when they index
    /// the list.
    /// </summary>
    private static List<BoxCollider> Volumes<T>(GameObject obstacle) where T : Behaviour =>
        [.. obstacle.GetComponentsInChildren<T>().Select(detector => detector.GetComponent<BoxCollider>()!)];

    [Fact]
    public void Two_solid_boxes_get_one_column_over_both_and_a_close_box_each_and_building_again_adds_none()
    {
        using var host = HeadlessHost.Create();
        GameObject obstacle = Obstacle(host,
            (Layers.Obstacle, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1)),
            (Layers.Obstacle, new Vector3(0, 1.5f, 2), new Vector3(1, 1, 1)));

        // The second pass has to recognise the volumes of the first, or there would be two columns
        // and four close boxes.
        for (int i = 0; i < 2; i++)
        {
            PlayerFlyThroughDetector.Build(obstacle);
            PlayerFlyCloseDetector.Build(obstacle);
        }

        BoxCollider column = Assert.Single(Volumes<PlayerFlyThroughDetector>(obstacle));
        Assert.True(column.isTrigger);
        Assert.Equal(PlayerFlyThroughDetector.DetectorName, column.GameObject.Name);
        // Both boxes' footprint, from the bottom of the lower one to 100 above the top of the higher one.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, 0, 9.5f), new Vector3(1, 102, 12.5f)), column.Bounds);
        List<BoxCollider> close = Volumes<PlayerFlyCloseDetector>(obstacle);
        Assert.Equal(2, close.Count);
        // Each axis grows by 0.5, a quarter on either side of an unmoved centre.
        Assert.Equal(new Bounds(new Vector3(0, 0.5f, 10), new Vector3(2.5f, 1.5f, 1.5f)), close[0].Bounds);
        Assert.Equal(new Bounds(new Vector3(0, 1.5f, 12), new Vector3(1.5f, 1.5f, 1.5f)), close[1].Bounds);
        Assert.All(close, volume => Assert.True(volume.isTrigger));
    }

    [Fact]
    public void The_column_always_holds_the_first_box_and_leaves_out_later_ones_on_the_coin_layer()
    {
        using var host = HeadlessHost.Create();
        GameObject obstacle = Obstacle(host,
            (Layers.Coin, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1)),
            (Layers.Coin, new Vector3(0, 3, 5), new Vector3(1, 1, 1)));

        PlayerFlyThroughDetector.Build(obstacle);

        BoxCollider column = Assert.Single(Volumes<PlayerFlyThroughDetector>(obstacle));
        // Taking in the second box, which reaches Y 3.5 and Z 15.5, would lift the top to 103.5
        // and move the far side to 15.5.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-0.5f, 0, 9.5f), new Vector3(0.5f, 101, 10.5f)), column.Bounds);
    }

    [Fact]
    public void An_obstacle_without_a_solid_box_gets_no_volume()
    {
        using var host = HeadlessHost.Create();
        GameObject obstacle = Obstacle(host);
        // The obstacle's one collider is a trigger, so it must not count as solid.
        obstacle.AddComponent<BoxCollider>().isTrigger = true;

        PlayerFlyThroughDetector.Build(obstacle);
        PlayerFlyCloseDetector.Build(obstacle);

        Assert.Empty(obstacle.GetComponentsInChildren<PlayerFlyThroughDetector>());
        Assert.Empty(obstacle.GetComponentsInChildren<PlayerFlyCloseDetector>());
    }
}
