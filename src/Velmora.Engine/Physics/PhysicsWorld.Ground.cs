using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How close to a ground tile's top a contact point counts as on it.</summary>
    private const float TopTolerance = 0.01f;

    /// <summary>
    /// Ground laid as boxes edge to edge (static, upright boxes on the terrain layer) is one floor: a body
    /// sliding across the line where two meet touches the next box's top edge, whose slanted contact would throw
    /// it into the air. A contact on a tile's top face is made to push straight up, as the floor would.
    /// </summary>
    private sealed class GroundFilter : INarrowPhaseFilter
    {
        // Jitter's normal points from the first shape to the second.
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (TileTop(shapeA) is { } topA && pointA.Y >= topA - TopTolerance && normal.Y < 1f)
            {
                normal = JVector.UnitY;
                penetration = topA - pointB.Y;
            }
            else if (TileTop(shapeB) is { } topB && pointB.Y >= topB - TopTolerance && normal.Y > -1f)
            {
                normal = -JVector.UnitY;
                penetration = topB - pointA.Y;
            }
            return true;
        }

        private static float? TileTop(RigidBodyShape shape) =>
            shape is IColliderShape { Collider: BoxCollider { Attached: null } box } && box.GameObject.Layer == Layers.Terrain && PhysicsMath.IsIdentity(box.Transform.Rotation)
                ? box.Bounds.Max.Y
                : null;
    }
}
