using Jitter2.Collision;
using Jitter2.Dynamics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Bit b of layerMasks[a] is set while layers a and b collide.
    private readonly uint[] layerMasks = new uint[Layers.Count];
    private readonly List<Arbiter> scratchArbiters = [];

    /// <summary>
    /// Switches contacts and trigger messages between two layers off (or back on). Contacts already touching are
    /// released at once, and triggers overlapping at that moment get their exit in the next step.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ThrowIfDisposed();
        Layers.ThrowIfOutOfRange(layer1);
        Layers.ThrowIfOutOfRange(layer2);
        if (ignore)
        {
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
            ReleaseIgnoredContacts();
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        Layers.ThrowIfOutOfRange(layer1);
        Layers.ThrowIfOutOfRange(layer2);
        return !Collides(layer1, layer2);
    }

    /// <summary>The mask of the layers that currently collide with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        Layers.ThrowIfOutOfRange(layer);
        return (int)layerMasks[layer];
    }

    internal bool Collides(int layer1, int layer2) => (layerMasks[layer1] & (1u << layer2)) != 0;

    internal bool Collides(Collider a, Collider b) => Collides(a.GameObject.Layer, b.GameObject.Layer);

    // An arbiter that exists keeps pushing even when its pair is filtered out, so drop those of ignored pairs.
    private void ReleaseIgnoredContacts()
    {
        foreach (Rigidbody rigidbody in rigidbodies)
        {
            CopyContacts(rigidbody.Body!);
            foreach (Arbiter arbiter in scratchArbiters)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                if (ColliderOf(arbiter.Body1, data.Key) is { } a && ColliderOf(arbiter.Body2, data.Key) is { } b && !Collides(a, b))
                {
                    world.Remove(arbiter);
                }
            }
            scratchArbiters.Clear();
        }
    }

    private void ReleaseContacts(RigidBody body, ulong shapeId)
    {
        CopyContacts(body);
        foreach (Arbiter arbiter in scratchArbiters)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            if (data.Key.Key1 == shapeId || data.Key.Key2 == shapeId)
            {
                world.Remove(arbiter);
            }
        }
        scratchArbiters.Clear();
    }

    private void CopyContacts(RigidBody body)
    {
        scratchArbiters.Clear();
        foreach (Arbiter arbiter in body.Contacts)
        {
            scratchArbiters.Add(arbiter);
        }
    }

    /// <summary>The collider of <paramref name="body"/> that is one of the two shapes of an arbiter key.</summary>
    private static Collider? ColliderOf(RigidBody body, in ArbiterKey key)
    {
        if (body.Tag is Collider own)
        {
            return own;
        }
        if (body.Tag is Rigidbody rigidbody)
        {
            foreach (Collider collider in rigidbody.Colliders)
            {
                if (collider.Shape is { } shape && (shape.ShapeId == key.Key1 || shape.ShapeId == key.Key2))
                {
                    return collider;
                }
            }
        }
        return null;
    }

    /// <summary>Keeps triggers and ignored layer pairs out of the solver: no contact is ever made for them.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }
            Collider first = a.Collider;
            Collider second = b.Collider;
            return !first.isTrigger && !second.isTrigger && owner.Collides(first, second);
        }
    }
}
