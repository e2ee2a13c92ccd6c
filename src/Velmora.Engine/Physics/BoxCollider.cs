using System.Numerics;
using Jitter2.Collision.Shapes;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Physics;

/// <summary>A box volume; <see cref="size"/> is the full size in the object's local coordinates.</summary>
public sealed class BoxCollider : Collider
{
    private const float MinSize = 1e-4f;

    public Vector3 size = Vector3.One;

    private Vector3 builtSize;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool tagged) =>
        tagged ? new ColliderBoxShape(this, FullSize(scale)) : new BoxShape(FullSize(scale));

    /// <summary>Fits a spare proxy to this collider instead of building one.</summary>
    internal ColliderBoxShape Refit(ColliderBoxShape spare, Vector3 scale) => spare.Refit(this, FullSize(scale));

    private Vector3 FullSize(Vector3 scale) => Vector3.Max(Vector3.Abs(size * scale), new Vector3(MinSize));

    private protected override bool SizeChanged() => size != builtSize;

    private protected override void RememberSize() => builtSize = size;

    private protected override Bounds ComputeBounds() => Bounds.Transform(new Bounds(center, size), Transform.LocalToWorld);
}
