using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.SectorShuffler;

/// <summary>
/// One piece of the running track: a box that tells when the main camera sees it, and the anchors where it
/// meets the sectors before and after it. Every fixed step it notes when it was last seen.
/// </summary>
public sealed class Sector : Behaviour
{
    public const float NeverSeen = -1000f;
    public const float Parked = -10000f;

    /// <summary>Seconds out of view after which a seen sector counts as no longer recently visible.</summary>
    public const float RecentSeconds = 3f;

    /// <summary>How many of the main camera's far clip distances away a sector may be and still count as within its reach.</summary>
    public const float ReachFactor = 2f;

    public BoxCollider? boxCollider;
    public Transform? beginAnchor;
    public Transform? endAnchor;

    /// <summary>Real time since start-up when the main camera last saw the sector.</summary>
    public float lastVisible = NeverSeen;

    private readonly Plane[] planes = new Plane[Frustum.PlaneCount];

    public bool IsBeingCurrentlyVisible
    {
        get
        {
            if (Host.Rendering.MainCamera is not { } camera || BoxOrNull() is not { } box)
            {
                return false;
            }
            camera.GetFrustumPlanes(planes);
            return Frustum.TestPlanesAabb(planes, box.Bounds);
        }
    }

    public bool HasBeenVisible => lastVisible > 0 || IsBeingCurrentlyVisible;

    /// <summary>
    /// Whether the box is no further from the main camera than <see cref="ReachFactor"/> times its far clip distance:
    /// wherever the camera looks, nothing beyond that is in its view. False without a main camera, and for a camera
    /// whose position is no number.
    /// </summary>
    public bool IsWithinReach
    {
        get
        {
            if (Host.Rendering.MainCamera is not { } camera || BoxOrNull() is not { } box)
            {
                return false;
            }
            Vector3 eye = camera.Transform.Position;
            Bounds bounds = box.Bounds;
            float reach = camera.farClip * ReachFactor;
            return Vector3.DistanceSquared(eye, Vector3.Clamp(eye, bounds.Min, bounds.Max)) <= reach * reach;
        }
    }

    public bool HasBeenRecentlyVisible => (Now - lastVisible) < RecentSeconds || IsBeingCurrentlyVisible;

    private float Now => (float)Host.Time.RealtimeSinceStartup;

    protected override void Awake() => boxCollider ??= GetComponent<BoxCollider>();

    protected override void FixedUpdate()
    {
        if (IsBeingCurrentlyVisible)
        {
            lastVisible = Now;
        }
    }

    // A pooled sector spawned again starts out as never seen.
    protected override void OnDisable() => lastVisible = Parked;

    private BoxCollider? BoxOrNull()
    {
        if (boxCollider is null || boxCollider.IsDestroyed)
        {
            boxCollider = GetComponent<BoxCollider>();
        }
        return boxCollider;
    }
}
