using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine.Physics;

/// <summary>A box proxy; a spare one, out of every body, is fitted again to the next static box collider that needs one.</summary>
internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public ColliderBoxShape Refit(Collider owner, JVector fullSize)
    {
        Collider = owner;
        Size = fullSize;
        return this;
    }
}
