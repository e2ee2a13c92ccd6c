/*
 * Checks that GetLocalCorner gives the box's centre plus or minus half its size per axis, without
 * the object's position: with centre (0, 1, 0) and size 2, false, true, true gives (-1, 2, 1), not
 * a corner near (10, 0, 10).
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class BoundingBoxExtensionTests
{
    [Theory]
    [InlineData(false, true, true, -1, 2, 1)]
    [InlineData(true, false, false, 1, 0, -1)]
    [InlineData(true, true, true, 1, 2, 1)]
    public void GetLocalCorner_picks_a_side_per_axis_in_local_coordinates(bool x, bool y, bool z, float cx, float cy, float cz)
    {
        using var host = HeadlessHost.Create();
        var box = new GameObject("crate").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(10, 0, 10);
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(2, 2, 2);

        Assert.Equal(new Vector3(cx, cy, cz), box.GetLocalCorner(x, y, z));
    }
}
