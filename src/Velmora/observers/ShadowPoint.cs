using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora;

/// <summary>
/// Sits on the ground below a point of its target: every frame it casts a ray straight down through the
/// target's point at <see cref="localOffset"/> and moves to the nearest hit that is not the player (to the
/// origin when nothing is hit).
/// </summary>
public sealed class ShadowPoint : Behaviour
{
    private const float RayLift = 1000f;
    private const float RayLength = 2000f;
    private const float FarAway = 99999f;

    public Transform? target;
    public Vector3 localOffset;
    public bool useCustomMask;
    public int customLayerMask;
    public int layerMask;

    private readonly List<RaycastHit> hits = [];

    protected override void Start() => layerMask = Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Terrain);

    protected override void Update()
    {
        if (target is not { IsDestroyed: false } followed)
        {
            return;
        }
        Vector3 origin = followed.TransformPoint(localOffset) + new Vector3(0, RayLift, 0);
        hits.Clear();
        Host.Physics.RaycastAll(origin, -Vector3.UnitY, RayLength, useCustomMask ? customLayerMask : layerMask, QueryTriggerInteraction.Ignore, hits);
        Vector3 placed = Vector3.Zero;
        float nearest = FarAway;
        foreach (RaycastHit hit in hits)
        {
            if (hit.Distance < nearest && !hit.Collider.GameObject.CompareTag(Tags.Player))
            {
                nearest = hit.Distance;
                placed = hit.Point;
            }
        }
        Transform.Position = placed;
    }
}
