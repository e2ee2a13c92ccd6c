/*
 * Queues messages about pairs of colliders and hands them to the behaviours on both sides.
 * RecordContact runs inside the step and only adds to the queue; DeliverMessages walks it, Deliver
 * gathers and sorts the recipients of one message, and Invoke calls the handler. Contact values
 * are stored as side A sees them and reversed for side B. The delivering flag keeps a handler's
 * own changes from starting a second delivery over the same shared lists.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsMessage> messages = new(PairCapacity);
    private readonly List<Recipient> recipients = new(16);
    private bool delivering;

    /// <summary>
    /// Called from a rigidbody's body when a solid contact begins, inside the step. The contact is copied now:
    /// arbiters are pooled and their data is only valid in the callback.
    /// </summary>
    internal void RecordContact(Rigidbody rigidbody, Arbiter arbiter)
    {
        RigidBody self = rigidbody.Body!;
        RigidBody body1 = arbiter.Body1;
        RigidBody body2 = arbiter.Body2;
        RigidBody other = ReferenceEquals(body1, self) ? body2 : body1;
        // Both bodies raise the event; between two rigidbodies, body 1's rigidbody speaks for the pair.
        if (other.Tag is Rigidbody && !ReferenceEquals(body1, self))
        {
            return;
        }
        ref ContactData data = ref arbiter.Handle.Data;
        // A comes from body 1 whichever body raised the event, so against a static collider A may
        // be the static side. If either shape no longer maps to a collider, no message is made.
        if (ColliderOf(body1, data.Key) is not { } a || ColliderOf(body2, data.Key) is not { } b)
        {
            return;
        }
        // With no contact slot in use, the message keeps body 1's position and a zero normal.
        Vector3 point = body1.Position;
        Vector3 normal = Vector3.Zero;
        if (FirstContact(ref data) is { } slot)
        {
            ref ContactData.Contact contact = ref Contact(ref data, slot);
            point = body1.Position + contact.RelativePosition1;
            // The contact normal points from body 1 towards body 2; A (body 1) sees it reversed.
            normal = -(Vector3)contact.Normal;
        }
        Vector3 relative = (Vector3)body1.Velocity - body2.Velocity;
        messages.Add(new PhysicsMessage(PhysicsMessageKind.CollisionEnter, a, b, OwnerOf(a), OwnerOf(b), point, normal, relative));
    }

    /// <summary>
    /// Slots fill and empty independently, so the first used one need not be 0: with only slots 1
    /// and 3 in use, this returns 1.
    /// </summary>
    private static int? FirstContact(ref ContactData data)
    {
        for (int slot = 0; slot < 4; slot++)
        {
            if ((data.UsageMask & (ContactData.MaskContact0 << slot)) != 0)
            {
                return slot;
            }
        }
        return null;
    }

    private static ref ContactData.Contact Contact(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Null for a static collider. Read when the message is made, because the collider may have
    /// left its rigidbody by delivery.
    /// </summary>
    private static GameObject? OwnerOf(Collider collider) => collider.Attached?.GameObject;

    /// <summary>
    /// Delivers the queued messages in order. Messages queued by a handler (a collider switched off in a
    /// handler gets its exits) join the end of the same queue.
    /// </summary>
    private void DeliverMessages()
    {
        if (delivering)
        {
            return;
        }
        delivering = true;
        try
        {
            // Count is read again on each pass, so messages added by handlers are reached; a
            // foreach would throw once the list changed.
            for (int i = 0; i < messages.Count; i++)
            {
                Deliver(messages[i]);
            }
        }
        finally
        {
            messages.Clear();
            delivering = false;
        }
    }

    private void Deliver(in PhysicsMessage message)
    {
        recipients.Clear();
        AddRecipients(message.A.GameObject, sideA: true);
        // Lets a rigidbody's object hear about colliders on its children. When both are the same
        // object it is skipped, or its behaviours would be called twice.
        if (message.OwnerA is { } ownerA && !ReferenceEquals(ownerA, message.A.GameObject))
        {
            AddRecipients(ownerA, sideA: true);
        }
        AddRecipients(message.B.GameObject, sideA: false);
        if (message.OwnerB is { } ownerB && !ReferenceEquals(ownerB, message.B.GameObject))
        {
            AddRecipients(ownerB, sideA: false);
        }
        SortByCreation(recipients);
        for (int i = 0; i < recipients.Count; i++)
        {
            Recipient recipient = recipients[i];
            Behaviour behaviour = recipient.Behaviour;
            // Checked just before each call, since an earlier recipient's handler may have
            // disabled or destroyed this one.
            if (behaviour.IsActiveAndEnabled && !behaviour.Destroying && behaviour.GameObject.ActiveInHierarchy)
            {
                Invoke(behaviour, message, recipient.SideA);
            }
        }
        recipients.Clear();
    }

    private void AddRecipients(GameObject gameObject, bool sideA)
    {
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && (behaviour.Callbacks & BehaviourCallbacks.PhysicsMessages) != 0)
            {
                recipients.Add(new Recipient(behaviour, sideA));
            }
        }
    }

    /// <summary>
    /// Insertion sort in place, suited to short lists; equal indices keep their order. Indices 5,
    /// 2, 9 become 2, 5, 9.
    /// </summary>
    private static void SortByCreation(List<Recipient> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Recipient item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Behaviour.CreationIndex > item.Behaviour.CreationIndex)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void Invoke(Behaviour behaviour, in PhysicsMessage message, bool sideA)
    {
        Collider other = sideA ? message.B : message.A;
        // An exception is logged here, so the remaining recipients and messages still get their
        // turn.
        try
        {
            switch (message.Kind)
            {
                case PhysicsMessageKind.TriggerEnter:
                    behaviour.OnTriggerEnter(other);
                    break;
                case PhysicsMessageKind.TriggerStay:
                    behaviour.OnTriggerStay(other);
                    break;
                case PhysicsMessageKind.TriggerExit:
                    behaviour.OnTriggerExit(other);
                    break;
                case PhysicsMessageKind.CollisionEnter:
                    // For side B, a normal of (0,1,0) becomes (0,-1,0) and the relative velocity
                    // flips too, so both sides see values from their own point of view.
                    behaviour.OnCollisionEnter(sideA
                        ? new Collision(other, message.Point, message.Normal, message.RelativeVelocity)
                        : new Collision(other, message.Point, -message.Normal, -message.RelativeVelocity));
                    break;
            }
        }
        catch (Exception e)
        {
            logger.Error($"{behaviour.GetType().Name}.On{message.Kind} on '{behaviour.GameObject.Name}' threw: {e}");
        }
    }

    private readonly record struct Recipient(Behaviour Behaviour, bool SideA);
}
