/*
 * Checks that an ObjectLayout rows objects up by the world bounds of their box colliders, and that
 * it gives up only what it holds. Each test makes its own headless host, a container carrying the
 * layout, and boxes from one helper whose collider can sit off the object's own position.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Generation;

public class ObjectLayoutTests
{
    private static GameObject Box(HeadlessHost host, Vector3 center, Vector3 size)
    {
        var box = new GameObject("Box", host.Engine);
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.center = center;
        collider.size = size;
        return box;
    }

    [Fact]
    public void Objects_continue_the_row_on_the_minimum_z_side_with_tops_and_minimum_x_sides_level()
    {
        using var host = HeadlessHost.Create();
        var container = new GameObject("Row", host.Engine);
        container.Transform.Position = new Vector3(5, 1, 5);
        ObjectLayout layout = container.AddComponent<ObjectLayout>();
        // With the container at (5, 1, 5) this box spans x 4 to 6, y 1 to 3 and z 4 to 6. To be
        // level with its top and left side and end at its near face, the second must stand at (4,
        // 2.5, 2.5), as its collider is off centre.
        GameObject tall = Box(host, new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        GameObject low = Box(host, new Vector3(0.5f, 0, 0), new Vector3(1, 1, 3));

        layout.Add(tall);
        layout.Add(low);
        // A null is reported as an error and must leave the list at two objects.
        layout.Add(null);

        Assert.Equal(Vector3.Zero, tall.Transform.LocalPosition);
        Bounds first = tall.GetComponent<BoxCollider>()!.Bounds;
        Bounds second = low.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(first.Max.Y, second.Max.Y, 1e-4f);
        Assert.Equal(first.Min.X, second.Min.X, 1e-4f);
        Assert.Equal(first.Min.Z, second.Max.Z, 1e-4f);
        Assert.Equal([tall, low], layout.objects);
        Assert.Contains(host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message == "ObjectLayout: Couldn't instantiate object!");
    }

    [Fact]
    public void Removing_detaches_a_laid_out_object_and_refuses_any_other()
    {
        using var host = HeadlessHost.Create();
        var container = new GameObject("Row", host.Engine);
        ObjectLayout layout = container.AddComponent<ObjectLayout>();
        GameObject laid = Box(host, Vector3.Zero, Vector3.One);
        // Alike in all but having been added, so the refusal can rest only on membership.
        GameObject stranger = Box(host, Vector3.Zero, Vector3.One);
        layout.Add(laid);

        Assert.False(layout.Remove(stranger));
        Assert.Single(layout.objects);
        Assert.True(layout.Remove(laid));
        Assert.Empty(layout.objects);
        Assert.Null(laid.Transform.Parent);
    }
}
