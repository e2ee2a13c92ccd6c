using Jitter2.Collision.Shapes;

namespace Velmora.Engine.Physics;

/// <summary>Jitter's capsule; its length is the cylinder part only, without the two caps.</summary>
internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}
