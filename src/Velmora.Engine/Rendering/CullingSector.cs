using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A piece of the world culled as a whole: its member renderers are drawn only while its box is in the main
/// camera's view. The box is the override when that is on, otherwise the box around the members. A frozen
/// sector keeps its members and box as they are, so it costs one box test a frame however much it holds;
/// member updates and forced updates wait until it is unfrozen. A sector that has no box yet counts as visible.
/// </summary>
public sealed class CullingSector : Behaviour, IWorldShiftReceiver
{
    public bool overrideBounds;
    public Bounds boundsOverride;

    private readonly List<MeshRenderer> members = [];
    private readonly List<MeshRenderer> scratch = [];
    private Bounds memberBounds;
    private bool hasMemberBounds;

    public bool IsFrozen { get; private set; }

    /// <summary>Whether the box was in the main camera's view at the last cull.</summary>
    public bool IsVisible { get; private set; } = true;

    public IReadOnlyList<MeshRenderer> Members => members;

    /// <summary>The box the sector is culled by, or null while it has none.</summary>
    public Bounds? Bounds => overrideBounds ? boundsOverride : hasMemberBounds ? memberBounds : null;

    /// <summary>Raised after the members have changed, for renderers that keep work per sector.</summary>
    public event Action<CullingSector>? MembersChanged;

    public void Freeze() => IsFrozen = true;

    /// <summary>Both boxes are in world space, the override and the one measured around the members: a frozen sector keeps them.</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        boundsOverride = boundsOverride with { Center = boundsOverride.Center + offset };
        memberBounds = memberBounds with { Center = memberBounds.Center + offset };
    }

    public void Unfreeze() => IsFrozen = false;

    /// <summary>Takes the mesh renderers under the sector's object (inactive ones too) as its members.</summary>
    public void UpdateMembers()
    {
        if (IsFrozen)
        {
            return;
        }
        foreach (MeshRenderer member in members)
        {
            if (member.CullingSector == this)
            {
                member.CullingSector = null;
            }
        }
        members.Clear();
        scratch.Clear();
        GameObject.CollectInChildren(scratch, includeInactive: true);
        foreach (MeshRenderer renderer in scratch)
        {
            renderer.CullingSector = this;
            members.Add(renderer);
        }
        scratch.Clear();
        MembersChanged?.Invoke(this);
    }

    /// <summary>Measures the members' box and tests it against the main camera now, instead of at the next cull.</summary>
    public void ForceUpdate()
    {
        if (IsFrozen)
        {
            return;
        }
        MeasureMembers();
        if (Host.Rendering.MainCamera is { } camera)
        {
            Span<Plane> planes = stackalloc Plane[Frustum.PlaneCount];
            camera.GetFrustumPlanes(planes);
            Cull(planes);
        }
    }

    internal void Cull(ReadOnlySpan<Plane> planes)
    {
        if (!IsFrozen)
        {
            MeasureMembers();
        }
        IsVisible = Bounds is not { } box || Frustum.TestPlanesAabb(planes, box);
    }

    /// <summary>The sector's tree is complete by now, so its members are known before anything is drawn.</summary>
    protected internal override void Awake() => UpdateMembers();

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable()
    {
        Host.Rendering.Remove(this);
        IsVisible = true;
    }

    protected internal override void OnDestroy()
    {
        foreach (MeshRenderer member in members)
        {
            if (member.CullingSector == this)
            {
                member.CullingSector = null;
            }
        }
        members.Clear();
    }

    private void MeasureMembers()
    {
        hasMemberBounds = false;
        foreach (MeshRenderer member in members)
        {
            if (member.IsDestroyed)
            {
                continue;
            }
            Bounds box = member.Bounds;
            memberBounds = hasMemberBounds ? memberBounds.Encapsulate(box) : box;
            hasMemberBounds = true;
        }
    }
}
