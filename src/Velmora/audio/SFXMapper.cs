using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Audio;

/// <summary>
/// Turns bus events into sounds on its audio source while enabled: each mapping names an event, a sound of the
/// current theme and what to do with it. An event listed twice keeps its later mapping and is heard once.
/// </summary>
public sealed class SFXMapper : Behaviour
{
    public List<Mapping> mappings = [];
    public AudioSource? audioSource;

    private readonly Dictionary<string, Mapping> eventToSound = new(StringComparer.Ordinal);
    private readonly Action<IEvent> handler;
    private IEventSystem? subscribedTo;

    public SFXMapper()
    {
        handler = OnEvent;
    }

    public enum Mode
    {
        /// <summary>Plays the sound once, over whatever the source plays.</summary>
        SingleShot = 0,

        /// <summary>Starts the sound looping on the source.</summary>
        Play = 1,

        /// <summary>Stops the source's looping sound.</summary>
        Stop = 2,
    }

    protected override void OnEnable()
    {
        if (ServiceContainer.Shared.events is not { } events)
        {
            Log.Warning($"SFXMapper on '{GameObject.Name}' found no event bus; it stays silent.");
            return;
        }
        eventToSound.Clear();
        foreach (Mapping mapping in mappings)
        {
            eventToSound[mapping.Event] = mapping;
        }
        foreach (Mapping mapping in eventToSound.Values)
        {
            events.Subscribe(mapping.Event, handler, mapping.receiveEventsOnlyFromSender);
        }
        subscribedTo = events;
    }

    protected override void OnDisable()
    {
        if (subscribedTo is null)
        {
            return;
        }
        foreach (string eventName in eventToSound.Keys)
        {
            subscribedTo.Dispose(eventName, handler);
        }
        subscribedTo = null;
    }

    private void OnEvent(IEvent content)
    {
        if (!eventToSound.TryGetValue(content.EventName, out Mapping? mapping) || audioSource is null || ServiceContainer.Shared.audioManager is not { } audio)
        {
            return;
        }
        switch (mapping.Mode)
        {
            case Mode.SingleShot:
                audio.PlayOnce(mapping.Sound, audioSource);
                break;
            case Mode.Play:
                audio.StartPlaying(mapping.Sound, audioSource);
                break;
            case Mode.Stop:
                audio.StopPlaying(mapping.Sound, audioSource);
                break;
        }
    }

    /// <summary>One event of the bus and the sound it plays.</summary>
    public sealed class Mapping
    {
        /// <summary>Only this sender's events are heard; none hears every sender.</summary>
        public Transform? receiveEventsOnlyFromSender;

        /// <summary>A name of <see cref="VelmoraEvents"/>.</summary>
        public string Event { get; set; } = "";

        /// <summary>A name of <see cref="SoundsConstants"/>.</summary>
        public string Sound { get; set; } = "";

        public Mode Mode { get; set; }
    }
}
