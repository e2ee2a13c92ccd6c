using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// After a step, before the transforms follow: a body found along its step (continuous detection) whose collider
    /// centre went through the face of a static solid has passed through it. That happens when the engine stops a
    /// fast body exactly on a surface and the next step finds no contact there: the body then drops through a floor
    /// thinner than one step's travel. Such a body goes back to where it began the step, its speed into the face
    /// taken away, and is stopped again from there.
    /// </summary>
    private void StopTunnelling()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rigidbody = rigidbodies[i];
            if (rigidbody.collisionDetectionMode != CollisionDetectionMode.Continuous || rigidbody.isKinematic)
            {
                continue;
            }
            RigidBody body = rigidbody.Body!;
            Vector3 travel = body.Position - rigidbody.HeldPosition;
            float distance = travel.Length();
            if (!(distance > 1e-6f) || !float.IsFinite(distance))
            {
                continue;
            }
            int mask = GetLayerCollisionMask(rigidbody.GameObject.Layer);
            List<Collider> colliders = rigidbody.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                Collider collider = colliders[c];
                if (collider.isTrigger)
                {
                    continue;
                }
                // The transform still holds the pose the step began from.
                Vector3 from = collider.Transform.TransformPoint(collider.center);
                if (Raycast(from, travel, distance, mask, QueryTriggerInteraction.Ignore, out RaycastHit hit)
                    && hit.Collider.AttachedRigidbody is null && Vector3.Dot(hit.Normal, travel) < 0f)
                {
                    body.Position = rigidbody.HeldPosition;
                    Vector3 velocity = body.Velocity;
                    float into = Vector3.Dot(velocity, hit.Normal);
                    if (into < 0f)
                    {
                        body.Velocity = (JVector)(velocity - (into * hit.Normal));
                    }
                    break;
                }
            }
        }
    }
}
