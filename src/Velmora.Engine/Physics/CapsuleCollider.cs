using System.Numerics;
using Jitter2.Collision.Shapes;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Physics;

/// <summary>A capsule standing along the object's local Y axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private const float MinRadius = 1e-4f;

    public float radius = 0.5f;
    public float height = 2f;

    private float builtRadius;
    private float builtHeight;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool tagged)
    {
        (float r, float length) = Dimensions(scale);
        return tagged ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }

    private protected override bool SizeChanged() => radius != builtRadius || height != builtHeight;

    private protected override void RememberSize()
    {
        builtRadius = radius;
        builtHeight = height;
    }

    private protected override Bounds ComputeBounds()
    {
        (float r, float length) = Dimensions(Transform.LossyScale);
        var axis = Vector3.Abs(Transform.Up);
        return new Bounds(Transform.TransformPoint(center), (axis * length) + new Vector3(2 * r));
    }

    // The radius follows the wider of the two cross-section scales; the cylinder part is what the caps leave.
    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        float r = MathF.Max(MinRadius, MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float total = MathF.Abs(height * scale.Y);
        return (r, MathF.Max(0f, total - (2 * r)));
    }
}
