using Velmora.Engine.Core;
using Velmora.Events;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Until the special-point markers exist, every obstacle the character flies over counts as a hit marker on the
/// bus (a dead-on hit, distance 0), so good jumps raise the rage as markers will.
/// </summary>
public sealed class TrackMarkers : Behaviour
{
    // Handlers run inside Emit and copy what they keep, so one payload serves every emit.
    private readonly FloatEvent hit = new();
    private IDisposable? listening;

    protected override void OnEnable() => listening = Host.UIEvents.Subscribe(UIGameEvents.FlyOverObstacle, OnFlyOver);

    protected override void OnDisable()
    {
        listening?.Dispose();
        listening = null;
    }

    private void OnFlyOver()
    {
        hit.value = 0f;
        ServiceContainer.Shared.events?.Emit(VelmoraEvents.CharacterHitMarker, hit, this);
    }
}
