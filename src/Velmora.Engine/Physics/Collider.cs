using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Physics;

/// <summary>
/// A solid or trigger volume. Without a rigidbody in its parent chain it is static; otherwise it is one of the
/// shapes of the nearest enabled rigidbody's body. It is in the physics world while it is enabled and active.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps as trigger messages instead of colliding.</summary>
    public bool isTrigger;

    /// <summary>The centre of the volume in the object's local coordinates.</summary>
    public Vector3 center;

    private Vector3 builtCenter;
    private bool builtTrigger;

    private protected Collider()
    {
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>The world box around the volume as the transform places it now.</summary>
    public Bounds Bounds
    {
        get
        {
            ThrowIfDestroyed();
            return ComputeBounds();
        }
    }

    internal bool Registered { get; set; }

    internal Rigidbody? Attached { get; set; }

    /// <summary>Its own static body, or its rigidbody's body.</summary>
    internal RigidBody? Body { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The static body and its shape kept out of the world while the collider is off, to be used again.</summary>
    internal RigidBody? ParkedBody { get; set; }

    internal RigidBodyShape? ParkedShape { get; set; }

    /// <summary>The world scale the shape was built at.</summary>
    internal Vector3 BuiltScale { get; private set; }

    /// <summary>The transform matrix the static body was last placed from.</summary>
    internal Matrix4x4 SyncedPose { get; set; }

    protected internal sealed override void OnEnable() => Host.Physics.Register(this);

    protected internal sealed override void OnDisable() => Host.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Host.Physics.Release(this);

    /// <summary>Builds the primitive at a world scale; <paramref name="tagged"/> makes it the proxy that names this collider.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, bool tagged);

    /// <summary>True when a field the shape is built from changed since it was built.</summary>
    internal bool GeometryChanged() => center != builtCenter || isTrigger != builtTrigger || SizeChanged();

    internal void RememberGeometry(Vector3 scale)
    {
        builtCenter = center;
        builtTrigger = isTrigger;
        BuiltScale = scale;
        RememberSize();
    }

    private protected abstract bool SizeChanged();

    private protected abstract void RememberSize();

    private protected abstract Bounds ComputeBounds();

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new ObjectDestroyedException(GameObject.Name);
        }
    }
}
