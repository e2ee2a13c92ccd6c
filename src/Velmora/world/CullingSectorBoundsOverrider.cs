using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.SectorShuffler;

/// <summary>
/// Gives a culling sector the box of a volume once the sector has been placed: a moment after it is enabled,
/// the sector takes the volume's world box as its bounds, gathers its members and is frozen with them.
/// </summary>
public sealed class CullingSectorBoundsOverrider : Behaviour
{
    public const float Delay = 0.1f;

    public CullingSector? target;
    public BoxCollider? source;

    // Kept once finished or aborted: a sector spawned again from the pool arms the same call again.
    private ScheduledCall? pending;

    protected override void OnEnable() =>
        pending = pending is null ? Host.Scheduler.After(Delay, Apply, TimeKind.Scaled, GameObject) : Host.Scheduler.Again(pending, Delay);

    protected override void OnDisable() => pending?.Abort();

    private void Apply()
    {
        if (target is not { IsDestroyed: false } sector || source is not { IsDestroyed: false } volume)
        {
            return;
        }
        sector.Unfreeze();
        sector.overrideBounds = true;
        sector.boundsOverride = volume.Bounds;
        sector.GameObject.SetActive(true);
        sector.UpdateMembers();
        sector.ForceUpdate();
        sector.Freeze();
    }
}
