/*
 * Ties colliders and rigidbodies to Jitter bodies and shapes. A collider with a registered
 * rigidbody on its own object or a parent adds its shape to that rigidbody's body; otherwise it
 * gets a static body. Attach picks the route, Detach undoes it, and registering or unregistering a
 * rigidbody moves colliders between the two. A detached static collider parks its body and shape
 * for its own return, and Release passes them to the spare stacks for others. A body's Tag names
 * its rigidbody or static collider, which contact lookups rely on.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> rigidbodies = [];
    /// <summary>
    /// Holds colliders whose own static body has its shape in place; a parked collider is not in
    /// the list.
    /// </summary>
    private readonly List<Collider> staticColliders = [];
    private readonly List<Collider> scratchColliders = [];
    private readonly List<Collider> releasedColliders = [];

    /// <summary>
    /// Static bodies of colliders gone for good, kept in the world without a shape for the next new static collider:
    /// a spawned obstacle or detector then makes no body of its own.
    /// </summary>
    private readonly Stack<RigidBody> spareBodies = new();

    /// <summary>Box proxies no collider uses any more, fitted again to the next static box collider built.</summary>
    private readonly Stack<ColliderBoxShape> spareBoxShapes = new();

    internal void Register(Collider collider)
    {
        if (disposed)
        {
            return;
        }
        // Registering or unregistering a rigidbody moves only colliders that carry this flag.
        collider.Registered = true;
        Attach(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (disposed || !collider.Registered)
        {
            return;
        }
        // Exits are queued before Detach clears Attached, from which OwnerOf takes the owner of a
        // message.
        QueueExits(collider);
        Detach(collider);
        collider.Registered = false;
        // Inside a running handler this returns at once, and the outer delivery loop reaches the
        // new exits.
        DeliverMessages();
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (disposed)
        {
            return;
        }
        RigidBody body = world.CreateRigidBody();
        body.Tag = rigidbody;
        // Our bodies keep what speed the game gives them; drag would only bend jump arcs.
        body.Damping = (0f, 0f);
        // Must be set before the calls below: PlaceBody and ApplySettings read it, and
        // FindRigidbody passes over a rigidbody whose Body is null.
        rigidbody.Body = body;
        rigidbody.Transform.Rigidbody = rigidbody;
        PlaceBody(rigidbody);
        // The Applied values may describe an earlier body, so force writes them all to this new
        // one.
        ApplySettings(rigidbody, force: true);
        body.Velocity = rigidbody.StoredVelocity;
        body.BeginCollide += rigidbody.BeginCollide;
        rigidbodies.Add(rigidbody);

        scratchColliders.Clear();
        rigidbody.GameObject.CollectInChildren(scratchColliders);
        foreach (Collider collider in scratchColliders)
        {
            // Takes over colliders that were static or on an outer rigidbody. One below a nested
            // registered rigidbody stays there, since FindRigidbody meets that one first.
            if (collider.Registered && !ReferenceEquals(collider.Attached, rigidbody) && ReferenceEquals(FindRigidbody(collider), rigidbody))
            {
                Detach(collider);
                AttachTo(rigidbody, collider);
            }
        }
        scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        if (disposed || rigidbody.Body is not { } body)
        {
            return;
        }
        rigidbody.StoredVelocity = body.Velocity;
        // Works on a copy because Detach removes each collider from rigidbody.Colliders, which
        // would break a loop over that list.
        releasedColliders.Clear();
        releasedColliders.AddRange(rigidbody.Colliders);
        foreach (Collider collider in releasedColliders)
        {
            Detach(collider);
        }
        body.BeginCollide -= rigidbody.BeginCollide;
        world.Remove(body);
        rigidbodies.Remove(rigidbody);
        // Cleared before the colliders attach again, so that FindRigidbody skips this rigidbody
        // and goes on to an outer one or to none.
        rigidbody.Body = null;
        rigidbody.HasSteppedPoses = false;
        if (ReferenceEquals(rigidbody.Transform.Rigidbody, rigidbody))
        {
            rigidbody.Transform.Rigidbody = null;
        }
        // Colliders that stay on go static or to an outer rigidbody; the others are about to leave themselves.
        foreach (Collider collider in releasedColliders)
        {
            if (collider.Registered && collider.Enabled && collider.GameObject.ActiveInHierarchy && !collider.Destroying)
            {
                Attach(collider);
            }
        }
        releasedColliders.Clear();
    }

    private void Attach(Collider collider)
    {
        if (FindRigidbody(collider) is { } rigidbody)
        {
            AttachTo(rigidbody, collider);
        }
        else
        {
            AttachStatic(collider);
        }
    }

    /// <summary>The nearest rigidbody up the parent chain that is in the world.</summary>
    private static Rigidbody? FindRigidbody(Collider collider)
    {
        // The search starts at the collider's own object, so a rigidbody there wins over one on a
        // parent.
        for (Transform? at = collider.Transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<Rigidbody>() is { Body: not null } rigidbody)
            {
                return rigidbody;
            }
        }
        return null;
    }

    /// <summary>A collider that is gone for good leaves the body it kept while it was off.</summary>
    internal void Release(Collider collider)
    {
        if (!disposed && collider.ParkedBody is { } parked)
        {
            // A spare body must not keep the old collider alive or name it in a contact lookup;
            // AttachStatic tags the body again when it is reused.
            parked.Tag = null;
            spareBodies.Push(parked);
            Spare(collider.ParkedShape);
        }
        collider.ParkedBody = null;
        collider.ParkedShape = null;
    }

    /// <summary>
    /// Takes the first body available: the collider's own parked one, whose Tag still names it,
    /// then a spare, then a new one. Spares keep the static motion type and zero friction they were
    /// created with, so only their Tag is set.
    /// </summary>
    private void AttachStatic(Collider collider)
    {
        RigidBody body;
        if (collider.ParkedBody is { } parked)
        {
            body = parked;
            collider.ParkedBody = null;
        }
        else if (spareBodies.TryPop(out RigidBody? spare))
        {
            body = spare;
            body.Tag = collider;
        }
        else
        {
            body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Friction = 0f;
            body.Tag = collider;
        }
        collider.Body = body;
        collider.Attached = null;
        // A parked shape has its size built in, so it fits only while geometry and scale are
        // unchanged. If the scale went from (1,1,1) to (2,1,1) while the collider was off, the
        // shape is built again; a parked box goes to the spares and is refitted straight away.
        if (collider.ParkedShape is { } shape && !collider.GeometryChanged() && collider.Transform.LossyScale == collider.BuiltScale)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Shape = shape;
        }
        else
        {
            Spare(collider.ParkedShape);
            BuildStaticShape(collider);
        }
        // Cleared on both paths: the shape is now in use or already spared, and a later Release
        // must not push it to the spares.
        collider.ParkedShape = null;
        PlaceStatic(collider);
        staticColliders.Add(collider);
    }

    private void AttachTo(Rigidbody rigidbody, Collider collider)
    {
        // Moving with a rigidbody now, it has no use for a static body of its own.
        Release(collider);
        RigidBody body = rigidbody.Body!;
        RigidBodyShape shape = BuildAttachedShape(rigidbody, collider);
        // Preserve leaves mass and inertia alone while the shape goes in; UpdateMass below then
        // sets both once from the full set of shapes.
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Body = body;
        collider.Shape = shape;
        collider.Attached = rigidbody;
        rigidbody.Colliders.Add(collider);
        UpdateMass(rigidbody);
    }

    private void Detach(Collider collider)
    {
        // Without a body there is nothing to undo, so a second Detach does nothing.
        if (collider.Body is not { } body)
        {
            return;
        }
        if (collider.Attached is { } rigidbody)
        {
            RemoveShape(body, collider.Shape!);
            rigidbody.Colliders.Remove(collider);
            UpdateMass(rigidbody);
        }
        else
        {
            // The body stays in the world without its shape, which is all that rays and contacts see: switching the
            // collider back on (a collected coin put back, a pooled obstacle spawned again) then builds nothing.
            RemoveShape(body, collider.Shape!);
            staticColliders.Remove(collider);
            collider.ParkedBody = body;
            collider.ParkedShape = collider.Shape;
        }
        collider.Body = null;
        collider.Shape = null;
        collider.Attached = null;
    }

    /// <summary>
    /// Also replaces a shape already in place: the old one leaves the body first and, if it is a
    /// box, is popped from the spares again and refitted. The body itself is not moved here.
    /// </summary>
    private void BuildStaticShape(Collider collider)
    {
        RigidBody body = collider.Body!;
        if (collider.Shape is { } old)
        {
            RemoveShape(body, old);
            Spare(old);
        }
        Vector3 scale = collider.Transform.LossyScale;
        RigidBodyShape shape = collider is BoxCollider box && spareBoxShapes.TryPop(out ColliderBoxShape? spare)
            ? box.Refit(spare, scale)
            : collider.CreatePrimitive(scale, tagged: true);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        collider.RememberGeometry(scale);
    }

    /// <summary>
    /// Only boxes can be refitted; null and other shapes are ignored.
    /// </summary>
    private void Spare(RigidBodyShape? shape)
    {
        if (shape is ColliderBoxShape box)
        {
            spareBoxShapes.Push(box);
        }
    }

    // A static collider's body sits at the collider's centre, so its shape needs no offset and keeps its fast ray test.
    private static void PlaceStatic(Collider collider)
    {
        Transform transform = collider.Transform;
        RigidBody body = collider.Body!;
        body.Position = transform.TransformPoint(collider.center);
        body.Orientation = PhysicsMath.ToJitter(transform.Rotation);
        collider.SyncedPose = transform.LocalToWorld;
    }

    /// <summary>
    /// Expresses the collider's pose in the body's frame by undoing the body's position and
    /// rotation. For a body turned 90 degrees about Z, a centre one unit above it in world Y gets
    /// the offset (1,0,0). The scale goes into the primitive, not into the offset.
    /// </summary>
    private static RigidBodyShape BuildAttachedShape(Rigidbody rigidbody, Collider collider)
    {
        Transform bodyTransform = rigidbody.Transform;
        Transform own = collider.Transform;
        var toBody = Quaternion.Inverse(bodyTransform.Rotation);
        var offset = Vector3.Transform(own.TransformPoint(collider.center) - bodyTransform.Position, toBody);
        var turn = Quaternion.Normalize(toBody * own.Rotation);
        Vector3 scale = own.LossyScale;
        collider.RememberGeometry(scale);
        // A centre within a millionth of a unit and a turn below about 0.16 degrees count as none,
        // so the plain shape is used without a wrapper.
        if (offset.LengthSquared() < 1e-12f && PhysicsMath.IsIdentity(turn))
        {
            return collider.CreatePrimitive(scale, tagged: true);
        }
        // The wrapper carries the collider for queries, so the inner shape is left untagged.
        return new ColliderTransformedShape(collider, collider.CreatePrimitive(scale, tagged: false), offset, JMatrix.CreateFromQuaternion(PhysicsMath.ToJitter(turn)));
    }

    /// <summary>
    /// Swaps the shape on the same body. Inertia follows from the shapes, so the mass is set again
    /// afterwards.
    /// </summary>
    private void RebuildAttachedShape(Rigidbody rigidbody, Collider collider)
    {
        RigidBody body = rigidbody.Body!;
        RemoveShape(body, collider.Shape!);
        RigidBodyShape shape = BuildAttachedShape(rigidbody, collider);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        UpdateMass(rigidbody);
    }

    /// <summary>Removes a shape and, first, the contacts it holds, so nothing keeps pushing through a removed shape.</summary>
    private void RemoveShape(RigidBody body, RigidBodyShape shape)
    {
        ReleaseContacts(body, shape.ShapeId);
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private static void PlaceBody(Rigidbody rigidbody)
    {
        Transform transform = rigidbody.Transform;
        RigidBody body = rigidbody.Body!;
        body.Position = transform.Position;
        body.Orientation = PhysicsMath.ToJitter(transform.Rotation);
        rigidbody.SyncedPose = transform.LocalToWorld;
    }

    /// <summary>
    /// Writes only settings that differ from the last applied ones, unless forced, so repeated
    /// calls leave an unchanged body alone. Needs rigidbody.Body to be set.
    /// </summary>
    private static void ApplySettings(Rigidbody rigidbody, bool force)
    {
        RigidBody body = rigidbody.Body!;
        if (force || rigidbody.isKinematic != rigidbody.AppliedKinematic)
        {
            body.MotionType = rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            rigidbody.AppliedKinematic = rigidbody.isKinematic;
        }
        if (force || rigidbody.useGravity != rigidbody.AppliedGravity)
        {
            body.AffectedByGravity = rigidbody.useGravity;
            rigidbody.AppliedGravity = rigidbody.useGravity;
        }
        if (force || rigidbody.constraints != rigidbody.AppliedConstraints)
        {
            // Only rotations are locked in the engine: its linear locks combined with rotation locks can go NaN,
            // so frozen positions are held here around each step instead.
            body.AllowedMotion = AllowedMotion(rigidbody.constraints);
            rigidbody.AppliedConstraints = rigidbody.constraints;
        }
        if (force || rigidbody.friction != rigidbody.AppliedFriction)
        {
            body.Friction = rigidbody.friction;
            rigidbody.AppliedFriction = rigidbody.friction;
        }
        if (force || rigidbody.collisionDetectionMode != rigidbody.AppliedDetection)
        {
            body.EnableCcd = rigidbody.collisionDetectionMode == CollisionDetectionMode.Continuous;
            rigidbody.AppliedDetection = rigidbody.collisionDetectionMode;
        }
        if (force || rigidbody.mass != rigidbody.AppliedMass)
        {
            UpdateMass(rigidbody);
        }
    }

    /// <summary>
    /// Starts from free linear motion and adds each rotation axis that is not frozen: freezing X
    /// and Z rotation gives Linear and AngularY. Position constraints have no effect on the result.
    /// </summary>
    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        MotionAxes axes = MotionAxes.Linear;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) == 0)
        {
            axes |= MotionAxes.AngularX;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotationY) == 0)
        {
            axes |= MotionAxes.AngularY;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) == 0)
        {
            axes |= MotionAxes.AngularZ;
        }
        return axes;
    }

    private static void UpdateMass(Rigidbody rigidbody)
    {
        RigidBody body = rigidbody.Body!;
        // A zero or negative mass becomes 0.0001, as a dynamic body needs a positive one.
        // AppliedMass keeps the unclamped value; otherwise the comparison in ApplySettings would
        // see a change on each call.
        float mass = MathF.Max(rigidbody.mass, 1e-4f);
        rigidbody.AppliedMass = rigidbody.mass;
        // Inertia is worked out from shapes, so an empty body waits; AttachTo calls this again
        // once a shape is in.
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(mass);
        }
    }
}
