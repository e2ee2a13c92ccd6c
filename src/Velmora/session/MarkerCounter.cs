/*
 * Counts two kinds of marker event through handlers subscribed in Enable and removed in Disable.
 * The counts are never reset, so they add up over repeated periods of being enabled; a fresh count
 * needs a new instance.
 */
using Velmora.Events;

namespace Velmora.Services;

/// <summary>The special-point markers hit and missed while enabled.</summary>
public sealed class MarkerCounter : IActivable
{
    private readonly IEventSystem eventSystem;
    // Made once, so switching the counter on and off for each run makes no handlers.
    private readonly Action<IEvent> onMiss;
    private readonly Action<IEvent> onHit;
    private bool isEnabled;
    private int hitMarkers;
    private int missedMarkers;

    public MarkerCounter(IEventSystem eventSystem)
    {
        this.eventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
        onMiss = OnMiss;
        onHit = OnHit;
    }

    public int HitMarkers => hitMarkers;

    public int TotalMarkers => hitMarkers + missedMarkers;

    public void Enable()
    {
        // Without this guard a second Enable would subscribe the same handlers again.
        if (isEnabled)
        {
            return;
        }
        eventSystem.Subscribe(VelmoraEvents.CharacterMissMarker, onMiss, null);
        eventSystem.Subscribe(VelmoraEvents.CharacterHitMarker, onHit, null);
        isEnabled = true;
    }

    public void Disable()
    {
        if (!isEnabled)
        {
            return;
        }
        // Passes the same delegate instances that Enable subscribed, so the event system can match
        // them.
        eventSystem.Dispose(VelmoraEvents.CharacterMissMarker, onMiss);
        eventSystem.Dispose(VelmoraEvents.CharacterHitMarker, onHit);
        isEnabled = false;
    }

    private void OnMiss(IEvent _) => missedMarkers++;

    private void OnHit(IEvent _) => hitMarkers++;
}
