/*
 * Checks the transform hierarchy: how parenting converts between world and local values, how a
 * parent's move or deactivation reaches its children, and how siblings are ordered. The tests
 * build small trees on a headless host and compare positions with a tolerance, since rotations
 * leave rounding errors.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_keeps_the_world_placement_or_the_local_values_as_asked()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(10, 0, 4);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 4), child.Transform.Position);
        // The child stands 4 along world +Z from the parent. The quarter turn makes that the
        // parent's local -X, and the scale of 2 halves it, giving -2.
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        // Keeping the world size under a parent of scale 2 means that the child's local scale has
        // to become 0.5.
        Near(Vector3.One, child.Transform.LossyScale);

        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        // Parent turned a quarter to the left: its local +Z is world +X, doubled by the scale.
        Near(new Vector3(12, 0, 0), other.Transform.Position);
        Near(Vector3.UnitX, other.Transform.Forward);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children_and_sibling_order_can_be_changed()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("parent");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        // Reading the position first fills the cache, so a parent move that failed to invalidate
        // it would show up as a stale value below.
        _ = b.Transform.Position;

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 0), b.Transform.Position);

        b.Transform.SetAsFirstSibling();
        Assert.Equal(["b", "a"], parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        // The parent is already above "a", so this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Deactivating_a_parent_disables_behaviours_below_it()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // The log is attached after the component is added, so the probe's first enabling is not
        // among the expected lines.
        child.AddComponent<Probe>().log = log;

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and survives the parent's change, which is why
        // reactivating the parent enables the probe again.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(["probe.OnDisable", "probe.OnEnable"], log.Lines);
    }
}
