using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class BoundsTests
{
    // The box spans -1..1 on every axis.
    [Theory]
    [InlineData(-5, 0, 0, 1, 0, 0, true, 4)]
    [InlineData(-3, -3, 0, 1, 1, 0, true, 2.828427)]
    [InlineData(-5, 1, 0, 1, 0, 0, true, 4)] // grazing the top face counts
    [InlineData(-5, 1.01, 0, 1, 0, 0, false, 0)]
    [InlineData(0.5, 0, 0, 1, 0, 0, true, 0)] // starting inside
    [InlineData(5, 0, 0, 1, 0, 0, false, 0)] // the box is behind the ray
    [InlineData(1, 1, 1, 0, 0, 0, true, 0)] // a point on the corner
    [InlineData(3, 0, 0, 0, 0, 0, false, 0)] // a point outside
    public void IntersectRay_finds_the_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2));

        bool hit = box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float found);

        Assert.Equal(hits, hit);
        Assert.Equal(distance, found, 1e-5f);
    }
}
