/*
 * Checks the two halves of a visibility test: the frustum planes taken from the main camera, and
 * the axis-aligned world bounds of a mesh renderer that are tested against them. The camera stays
 * at the origin looking along +Z, and only the box moves.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0, 0, 10, true)]     // straight ahead
    [InlineData(0, 0, -10, false)]   // behind the camera
    [InlineData(0, 0, 600, false)]   // beyond the far plane
    [InlineData(40, 0, 10, false)]   // far off to the side
    [InlineData(0, 0, 0.05, true)]   // straddling the near plane
    [InlineData(6.2, 0, 10, true)]   // poking in at the edge of the view
    public void Boxes_are_visible_only_inside_the_main_cameras_frustum(float x, float y, float z, bool visible)
    {
        using var host = HeadlessHost.Create();
        var eye = new GameObject("eye") { Tag = Tags.MainCamera };
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60;
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(x, y, z);
        MeshRenderer renderer = box.AddComponent<MeshRenderer>();

        Span<Plane> planes = stackalloc Plane[Frustum.PlaneCount];
        Camera.Main!.GetFrustumPlanes(planes);

        Assert.Same(camera, Camera.Main);
        Assert.Equal(visible, Frustum.TestPlanesAabb(planes, renderer.Bounds));
    }

    [Fact]
    public void Bounds_follow_rotation_and_scale()
    {
        using var host = HeadlessHost.Create();
        var slab = new GameObject("slab");
        slab.Transform.LocalScale = new Vector3(4, 1, 1);
        // A quarter turn about Y lays the long x side along z, so the bounds must swap from 4 by 1
        // to 1 by 4. Scale has to apply before rotation for this to hold.
        slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Bounds bounds = slab.AddComponent<MeshRenderer>().Bounds;
        Assert.Equal(1f, bounds.Size.X, 4);
        Assert.Equal(4f, bounds.Size.Z, 4);
    }
}
