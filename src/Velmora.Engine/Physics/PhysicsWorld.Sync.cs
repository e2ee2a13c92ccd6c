/*
 * Carries poses and velocities between the game's transforms and the Jitter bodies, on both sides
 * of each step. PushTransforms runs before the world steps and ends by recording each body's held
 * pose; PullTransforms runs after the step and after StopTunnelling, and measures movement against
 * that held pose. SyncedPose is the other shared state: the transform matrix both sides last
 * agreed on, so a different matrix means that the transform has moved since.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Before a step: transforms and fields the game changed go to the bodies.</summary>
    private void PushTransforms(float deltaTime)
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            Collider collider = staticColliders[i];
            bool moved = collider.Transform.LocalToWorld != collider.SyncedPose;
            // A move alone only needs placing, but a changed scale needs a new shape, since the
            // old one was built for BuiltScale.
            if (collider.GeometryChanged() || (moved && collider.Transform.LossyScale != collider.BuiltScale))
            {
                BuildStaticShape(collider);
                // A rebuilt shape is placed even if its transform stayed put, as when only a
                // geometry field changed.
                moved = true;
            }
            if (moved)
            {
                PlaceStatic(collider);
            }
        }
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rigidbody = rigidbodies[i];
            ApplySettings(rigidbody, force: false);
            List<Collider> colliders = rigidbody.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                if (colliders[c].GeometryChanged())
                {
                    RebuildAttachedShape(rigidbody, colliders[c]);
                }
            }
            if (rigidbody.Transform.LocalToWorld != rigidbody.SyncedPose)
            {
                PlaceBody(rigidbody);
            }
            RigidBody body = rigidbody.Body!;
            // Taking the pushes also spends them, so this runs once per body and step. With mass
            // 2, a force of 10 along X and a step of 0.02, X gains 10 / 2 * 0.02 = 0.1.
            Vector3 pushed = rigidbody.TakePendingVelocityChange(deltaTime);
            if (pushed != Vector3.Zero)
            {
                body.Velocity += pushed;
            }
            // Frozen axes are cleared after the pushes are added, or a push along one would reach
            // the step.
            RigidbodyConstraints frozen = rigidbody.constraints & RigidbodyConstraints.FreezePosition;
            if (frozen != 0)
            {
                JVector velocity = body.Velocity;
                if (ClearFrozen(ref velocity, frozen))
                {
                    body.Velocity = velocity;
                }
            }
            // Recorded after PlaceBody, so a move made by the game does not count as travel in the
            // step.
            rigidbody.HeldPosition = body.Position;
            rigidbody.HeldOrientation = body.Orientation;
        }
    }

    /// <summary>After a step: frozen axes are put back, then bodies that moved move their transforms.</summary>
    private void PullTransforms()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rigidbody = rigidbodies[i];
            RigidBody body = rigidbody.Body!;
            RigidbodyConstraints frozen = rigidbody.constraints & RigidbodyConstraints.FreezePosition;
            JVector position = body.Position;
            if (frozen != 0)
            {
                JVector held = rigidbody.HeldPosition;
                // The step can still shift a frozen axis. With Y frozen, held (1, 2, 3) and
                // stepped (1.5, 1.8, 3) give (1.5, 2, 3).
                bool reset = HoldFrozen(ref position, held, frozen);
                JVector velocity = body.Velocity;
                if (ClearFrozen(ref velocity, frozen))
                {
                    body.Velocity = velocity;
                }
                if (reset)
                {
                    body.Position = position;
                }
            }
            JQuaternion orientation = body.Orientation;
            // Stored before the early continue below, so a body that came to rest gets two equal
            // poses instead of replaying its last movement.
            if (rigidbody.interpolation != RigidbodyInterpolation.None)
            {
                rigidbody.FromPosition = rigidbody.HeldPosition;
                rigidbody.FromRotation = PhysicsMath.ToNumerics(rigidbody.HeldOrientation);
                rigidbody.ToPosition = position;
                rigidbody.ToRotation = PhysicsMath.ToNumerics(orientation);
                rigidbody.HasSteppedPoses = true;
            }
            bool moved = position != rigidbody.HeldPosition;
            bool turned = !orientation.Equals(rigidbody.HeldOrientation);
            if (!moved && !turned)
            {
                continue;
            }
            Transform transform = rigidbody.Transform;
            if (turned)
            {
                transform.Rotation = PhysicsMath.ToNumerics(orientation);
            }
            if (moved)
            {
                transform.Position = position;
            }
            // Read back after both writes; otherwise the next push would take this move for the
            // game's own, and interpolated drawing, which needs equal matrices, would stop.
            rigidbody.SyncedPose = transform.LocalToWorld;
        }
    }

    /// <summary>
    /// Returns true only if a component changed, which lets callers skip writing to the body.
    /// </summary>
    private static bool ClearFrozen(ref JVector value, RigidbodyConstraints frozen)
    {
        JVector before = value;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            value.X = 0;
        }
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
        {
            value.Y = 0;
        }
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            value.Z = 0;
        }
        return value != before;
    }

    private static bool HoldFrozen(ref JVector value, JVector held, RigidbodyConstraints frozen)
    {
        JVector before = value;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            value.X = held.X;
        }
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
        {
            value.Y = held.Y;
        }
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            value.Z = held.Z;
        }
        return value != before;
    }
}
