using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    // The filters are made once and read the running query from these fields, so a ray allocates nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostNearest;
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private int rayMask;
    private bool rayTriggers;
    private Vector3 rayOrigin;
    private Vector3 rayDirection;
    private List<RaycastHit>? rayHits;

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers))
        {
            return false;
        }
        if (!world.DynamicTree.RayCast(rayOrigin, rayDirection, maxDistance, rayPre, rayPostNearest, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
        {
            return false;
        }
        hit = new RaycastHit(((IColliderShape)proxy!).Collider, rayOrigin + (rayDirection * lambda), normal, lambda);
        return true;
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, int, QueryTriggerInteraction, out RaycastHit)"/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>Fills <paramref name="results"/> with every hit on the ray, nearest first; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers))
        {
            return 0;
        }
        rayHits = results;
        try
        {
            world.DynamicTree.RayCast(rayOrigin, rayDirection, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        }
        finally
        {
            rayHits = null;
        }
        results.Sort(byDistance);
        return results.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ThrowIfDisposed();
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            throw new ArgumentException($"A ray needs a finite, non-zero direction; got {direction}.", nameof(direction));
        }
        if (!(maxDistance > 0))
        {
            return false;
        }
        rayOrigin = origin;
        rayDirection = direction / length;
        rayMask = layerMask;
        rayTriggers = triggers == QueryTriggerInteraction.Collide;
        return true;
    }

    private bool AcceptCandidate(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var collider }
        && (rayMask & (1 << collider.GameObject.Layer)) != 0
        && (rayTriggers || !collider.isTrigger);

    // A ray from inside a shape reports it at distance 0 with no normal; such hits do not count.
    private static bool StartsInside(in DynamicTree.RayCastResult result) => result.Lambda <= 0f && result.Normal == JVector.Zero;

    private bool AcceptNearest(DynamicTree.RayCastResult result) => !StartsInside(result);

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (!StartsInside(result))
        {
            Collider collider = ((IColliderShape)result.Entity!).Collider;
            rayHits!.Add(new RaycastHit(collider, rayOrigin + (rayDirection * result.Lambda), result.Normal, result.Lambda));
        }
        // Refusing every hit keeps the search going over the whole ray.
        return false;
    }
}
