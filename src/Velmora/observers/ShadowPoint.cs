using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora;

/// <summary>Sticks to the ground straight below a point of its target (anything but the player counts as ground).</summary>
public sealed class ShadowPoint : Behaviour
{
    private const float ProbeHeight = 1000f;
    private const float ProbeLength = 2000f;
    private const float FarAway = 99999f;

    public GameObject? target;
    public Vector3 localOffset;
    public bool useCustomMask;
    public int customLayerMask;
    public int layerMask;

    private readonly List<RaycastHit> hits = [];

    protected override void Start() => layerMask = Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Terrain);

    protected override void Update()
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Vector3 from = target.Transform.TransformPoint(localOffset) + new Vector3(0f, ProbeHeight, 0f);
        Host.Physics.RaycastAll(from, -Vector3.UnitY, ProbeLength, useCustomMask ? customLayerMask : layerMask, QueryTriggerInteraction.Ignore, hits);
        float nearest = FarAway;
        Vector3 ground = Vector3.Zero;
        foreach (RaycastHit hit in hits)
        {
            if (hit.Distance < nearest && !hit.Collider.GameObject.CompareTag(Tags.Player))
            {
                nearest = hit.Distance;
                ground = hit.Point;
            }
        }
        Transform.Position = ground;
    }
}
