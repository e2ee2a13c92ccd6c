using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Sized for a busy scene from the start, so pairs that form mid-run do not grow them while the game plays.
    private const int PairCapacity = 64;

    private readonly List<IDynamicTreeProxy> candidates = new(PairCapacity);
    private List<ColliderPair> touching = new(PairCapacity);
    private HashSet<ColliderPair> touchingSet = new(PairCapacity);
    private List<ColliderPair> found = new(PairCapacity);
    private HashSet<ColliderPair> foundSet = new(PairCapacity);

    /// <summary>
    /// After a step, every collider of a rigidbody is tested against the volumes its box reaches; pairs with a
    /// trigger become enter, stay and exit messages. Querying from the moving side also finds static colliders
    /// under a kinematic trigger, which the engine itself never pairs.
    /// </summary>
    private void FindTriggerPairs()
    {
        found.Clear();
        foundSet.Clear();
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rigidbody = rigidbodies[i];
            RigidBody body = rigidbody.Body!;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            List<Collider> colliders = rigidbody.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                FindOverlaps(colliders[c], orientation, position);
            }
        }
        foreach (ColliderPair pair in found)
        {
            messages.Add(new PhysicsMessage(
                touchingSet.Contains(pair) ? PhysicsMessageKind.TriggerStay : PhysicsMessageKind.TriggerEnter, pair.A, pair.B, OwnerOf(pair.A), OwnerOf(pair.B)));
        }
        foreach (ColliderPair pair in touching)
        {
            if (!foundSet.Contains(pair))
            {
                messages.Add(new PhysicsMessage(PhysicsMessageKind.TriggerExit, pair.A, pair.B, OwnerOf(pair.A), OwnerOf(pair.B)));
            }
        }
        (touching, found) = (found, touching);
        (touchingSet, foundSet) = (foundSet, touchingSet);
    }

    private void FindOverlaps(Collider collider, in JQuaternion orientation, in JVector position)
    {
        RigidBodyShape shape = collider.Shape!;
        shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        for (int k = 0; k < candidates.Count; k++)
        {
            if (candidates[k] is not IColliderShape { Collider: var other } || ReferenceEquals(other.Body, collider.Body))
            {
                continue;
            }
            if ((!collider.isTrigger && !other.isTrigger) || !Collides(collider, other))
            {
                continue;
            }
            var pair = new ColliderPair(collider, other);
            if (foundSet.Contains(pair))
            {
                continue;
            }
            var otherShape = (RigidBodyShape)candidates[k];
            RigidBody otherBody = otherShape.RigidBody;
            JQuaternion otherOrientation = otherBody.Orientation;
            JVector otherPosition = otherBody.Position;
            if (NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition))
            {
                foundSet.Add(pair);
                found.Add(pair);
            }
        }
        candidates.Clear();
    }

    /// <summary>A collider leaving the world ends its overlaps now; the engine would never report them.</summary>
    private void QueueExits(Collider collider)
    {
        int kept = 0;
        for (int i = 0; i < touching.Count; i++)
        {
            ColliderPair pair = touching[i];
            if (pair.Contains(collider))
            {
                touchingSet.Remove(pair);
                messages.Add(new PhysicsMessage(PhysicsMessageKind.TriggerExit, pair.A, pair.B, OwnerOf(pair.A), OwnerOf(pair.B)));
            }
            else
            {
                touching[kept++] = pair;
            }
        }
        touching.RemoveRange(kept, touching.Count - kept);
    }
}
