/*
 * Passes a bus event's float value to the scene reactions whose range holds it. The state object
 * receives the event name as a delegate and OnBusEvent as the handler, and both enabling and
 * disabling just call its Request. OnBusEvent rejects payloads of another type, then tests the
 * records one by one.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.Events;

/// <summary>Reacts to marker hits by the hit's distance: every record whose range holds the value reacts, in list order.</summary>
public sealed class MarkerHitEventListener : Behaviour
{
    private readonly BusListenerState state;

    public MarkerHitEventListener()
    {
        // The lambda reads Event when called, so a name set after construction is still seen.
        state = new BusListenerState(this, () => Event, OnBusEvent);
    }

    public static IReadOnlyList<(string Name, string Value)> EventNames { get; } = [(nameof(VelmoraEvents.CharacterHitMarker), VelmoraEvents.CharacterHitMarker)];

    public string Event { get; set; } = VelmoraEvents.CharacterHitMarker;

    public List<MarkerHitListener> Listeners { get; } = [];

    protected override void OnEnable()
    {
        state.Request();
        foreach (MarkerHitListener listener in Listeners)
        {
            // Only a warning: with min 5 and max 3 no value can match, and the record stays
            // listed.
            if (listener.markerHitTriggerMin > listener.markerHitTriggerMax)
            {
                Log.Warning($"{GameObject.Name} listener min [{Text(listener.markerHitTriggerMin)}] is larger than max [{Text(listener.markerHitTriggerMax)}]");
            }
        }
    }

    protected override void OnDisable() => state.Request();

    private void OnBusEvent(IEvent content)
    {
        if (content is not FloatEvent hit)
        {
            Log.Error($"{GameObject.Name} has triggered an Event: {content.EventName}. Expected Type was FloatEvent, received type is {content}");
            return;
        }
        // Loops over a copy, so a reaction may change Listeners without breaking the loop; the
        // change counts from the next hit.
        foreach (MarkerHitListener listener in Listeners.ToArray())
        {
            if (listener.Matches(hit.value))
            {
                Log.Info("HIT TRIGGER: " + Text(hit.value));
                listener.OnEvent.Invoke();
            }
        }
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
