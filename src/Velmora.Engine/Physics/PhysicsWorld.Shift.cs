using System.Numerics;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// After the world moved by <paramref name="offset"/>: every body goes where its transform now is, keeping its
    /// velocity, its contacts and its trigger overlaps, and the poses drawn between steps move with it, so a ray
    /// cast before the next step already meets the world where it is shown.
    /// </summary>
    internal void Shift(Vector3 offset)
    {
        if (disposed)
        {
            return;
        }
        for (int i = 0; i < staticColliders.Count; i++)
        {
            PlaceStatic(staticColliders[i]);
        }
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rigidbody = rigidbodies[i];
            PlaceBody(rigidbody);
            rigidbody.HeldPosition += offset;
            rigidbody.FromPosition += offset;
            rigidbody.ToPosition += offset;
        }
    }
}
