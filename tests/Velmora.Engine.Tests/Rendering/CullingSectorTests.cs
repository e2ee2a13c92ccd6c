/*
 * Checks that a CullingSector shows or hides its mesh renderers as a group. Scene spawns a tagged
 * main camera and a sector with two boxes, and Cull takes that camera's frustum planes and hands
 * them to the engine's culling pass. The tests then read visibility from the sector and from its
 * first member. A sector at z 10 is in view, and one at z -30 is behind the camera.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class CullingSectorTests
{
    /// <summary>
    /// Scratch buffer that Cull refills on each call, so no planes carry over from one pass to the
    /// next.
    /// </summary>
    private readonly Plane[] planes = new Plane[Frustum.PlaneCount];

    /// <summary>A camera at the origin looking along +Z and a sector of two boxes at <paramref name="z"/>.</summary>
    private static (CullingSector Sector, MeshRenderer First) Scene(HeadlessHost host, float z)
    {
        var eye = new GameObject("eye") { Tag = Tags.MainCamera };
        eye.AddComponent<Camera>();
        GameObject root = host.Spawn(new Template("sector", sector =>
        {
            sector.AddComponent<CullingSector>();
            for (int i = 0; i < 2; i++)
            {
                var box = new GameObject($"box {i}");
                box.Transform.SetParent(sector.Transform, worldPositionStays: false);
                box.Transform.LocalPosition = new Vector3(0, 0, i * 4);
                box.AddComponent<MeshRenderer>().isStatic = true;
            }
        }));
        // Moved only after spawning, so the sector's box must follow the transform and not keep
        // the place where the members were collected.
        root.Transform.Position = new Vector3(0, 0, z);
        return (root.GetComponent<CullingSector>()!, root.GetComponentInChildren<MeshRenderer>()!);
    }

    private void Cull(HeadlessHost host)
    {
        host.Engine.Rendering.MainCamera!.GetFrustumPlanes(planes);
        host.Engine.Rendering.Cull(planes);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(-30f, false)]
    public void A_sector_is_culled_as_a_whole_by_the_box_around_its_members(float z, bool visible)
    {
        using var host = HeadlessHost.Create();
        (CullingSector sector, MeshRenderer first) = Scene(host, z);

        Cull(host);

        Assert.Equal(2, sector.Members.Count);
        Assert.Same(sector, first.CullingSector);
        Assert.Equal(visible, sector.IsVisible);
        Assert.Equal(!visible, first.IsCulled);
        // The unit boxes sit at local z 0 and 4, so together they reach from -0.5 to 4.5, a depth
        // of 5.
        Assert.Equal(new Vector3(1, 1, 5), sector.Bounds!.Value.Size);
    }

    [Fact]
    public void An_override_box_decides_visibility_instead_of_the_members()
    {
        using var host = HeadlessHost.Create();
        (CullingSector sector, _) = Scene(host, -30f);
        sector.overrideBounds = true;
        // The sector itself is at z -30, so this box is visible only because its centre is taken
        // in world space; relative to the sector it would lie at -20, behind the camera.
        sector.boundsOverride = new Bounds(new Vector3(0, 0, 10), Vector3.One);

        Cull(host);

        Assert.True(sector.IsVisible);
    }

    [Fact]
    public void A_frozen_sector_keeps_its_box_and_members_until_it_is_unfrozen_and_updated()
    {
        using var host = HeadlessHost.Create();
        (CullingSector sector, _) = Scene(host, 10f);
        Cull(host);
        sector.Freeze();
        var extra = new GameObject("extra");
        extra.Transform.SetParent(sector.Transform, worldPositionStays: false);
        extra.AddComponent<MeshRenderer>();

        sector.Transform.Position = new Vector3(0, 0, -30);
        // While frozen, both update calls must change nothing: the extra renderer stays out and
        // the box stays at z 10, although the sector now stands at -30.
        sector.UpdateMembers();
        sector.ForceUpdate();
        Cull(host);
        Assert.True(sector.IsVisible);
        Assert.Equal(2, sector.Members.Count);

        sector.Unfreeze();
        sector.UpdateMembers();
        // No Cull follows, so the updates after unfreezing must by themselves bring visibility in
        // line with the new place.
        sector.ForceUpdate();
        Assert.False(sector.IsVisible);
        Assert.Equal(3, sector.Members.Count);
    }

    [Fact]
    public void A_disabled_sector_hides_nothing_and_a_destroyed_one_lets_go_of_its_members()
    {
        using var host = HeadlessHost.Create();
        (CullingSector sector, MeshRenderer first) = Scene(host, -30f);
        Cull(host);
        Assert.True(first.IsCulled);

        sector.Enabled = false;
        // Read without another Cull, so disabling has to release the members at once.
        Assert.False(first.IsCulled);

        // Only the component is destroyed, not its object, and the link is cleared once the step
        // has carried out the destruction.
        GameObject.Destroy(sector);
        host.Step();
        Assert.Null(first.CullingSector);
    }
}
