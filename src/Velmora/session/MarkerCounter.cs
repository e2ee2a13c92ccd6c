using Velmora.Events;

namespace Velmora.Services;

/// <summary>The special-point markers hit and missed while enabled.</summary>
public sealed class MarkerCounter : IActivable
{
    private readonly IEventSystem eventSystem;
    private bool isEnabled;
    private int hitMarkers;
    private int missedMarkers;

    public MarkerCounter(IEventSystem eventSystem)
    {
        this.eventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
    }

    public int HitMarkers => hitMarkers;

    public int TotalMarkers => hitMarkers + missedMarkers;

    public void Enable()
    {
        if (isEnabled)
        {
            return;
        }
        eventSystem.Subscribe(VelmoraEvents.CharacterMissMarker, OnMiss, null);
        eventSystem.Subscribe(VelmoraEvents.CharacterHitMarker, OnHit, null);
        isEnabled = true;
    }

    public void Disable()
    {
        if (!isEnabled)
        {
            return;
        }
        eventSystem.Dispose(VelmoraEvents.CharacterMissMarker, OnMiss);
        eventSystem.Dispose(VelmoraEvents.CharacterHitMarker, OnHit);
        isEnabled = false;
    }

    private void OnMiss(IEvent _) => missedMarkers++;

    private void OnHit(IEvent _) => hitMarkers++;
}
