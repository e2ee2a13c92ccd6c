using System.Numerics;

namespace Velmora.Engine.Physics;

public static class BoundingBoxExtension
{
    /// <summary>
    /// A corner of the box in its object's local coordinates: per axis, the far side when the flag is set,
    /// otherwise the near side.
    /// </summary>
    public static Vector3 GetLocalCorner(this BoxCollider box, bool x, bool y, bool z)
    {
        ArgumentNullException.ThrowIfNull(box);
        Vector3 half = box.size * 0.5f;
        return new Vector3(
            x ? box.center.X + half.X : box.center.X - half.X,
            y ? box.center.Y + half.Y : box.center.Y - half.Y,
            z ? box.center.Z + half.Z : box.center.Z - half.Z);
    }
}
