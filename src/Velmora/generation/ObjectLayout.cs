/*
 * Builds a row one object at a time, using the last entry of the list as the anchor for the next;
 * removing an object leaves the others where they stand.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;

namespace Velmora;

/// <summary>
/// Lines up objects that carry box colliders end to end: each one added continues the row on the previous
/// one's minimum-z side, tops and minimum-x sides aligned.
/// </summary>
public sealed class ObjectLayout : Behaviour
{
    public readonly List<GameObject> objects = [];
    public Transform? objectsContainer;

    private Transform Container => objectsContainer ?? Transform;

    public void Add(GameObject? go)
    {
        if (go is null)
        {
            Log.Error("ObjectLayout: Couldn't instantiate object!");
            return;
        }
        Transform container = Container;
        go.Transform.SetParent(container, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        // Without a live previous object, or if either box is missing, the new one stays at the
        // container's origin but still joins the list.
        if (objects.Count > 0 && objects[^1] is { IsDestroyed: false } previous
            && previous.GetComponent<BoxCollider>() is { } previousBox && go.GetComponent<BoxCollider>() is { } box)
        {
            Vector3 previousCorner = previousBox.GetLocalCorner(false, true, false);
            // Measured while the object sits unrotated at the container's origin, so this is the
            // offset from its pivot to its corner.
            Vector3 newCorner = container.InverseTransformPoint(go.Transform.TransformPoint(box.GetLocalCorner(false, true, true)));
            go.Transform.SetParent(previous.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = previousCorner;
            go.Transform.SetParent(container, worldPositionStays: true);
            // Moves the pivot back so the corners meet: for centred unit cubes, previous at z 0,
            // -0.5 - 0.5 gives z -1.
            go.Transform.LocalPosition -= newCorner;
        }
        objects.Add(go);
    }

    public bool Remove(GameObject go)
    {
        if (!objects.Remove(go))
        {
            return false;
        }
        // Keeps its world pose once detached from the container.
        go.Transform.SetParent(null, worldPositionStays: true);
        return true;
    }
}
