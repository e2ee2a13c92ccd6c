using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Audio;

/// <summary>
/// Plays the next of its sounds each time its bus event comes, staying on the last once there; an event after
/// a pause longer than <see cref="resetAfter"/> starts from the first again. Coins strung along a jump climb
/// the coin steps this way.
/// </summary>
public sealed class SFXStepMapper : Behaviour
{
    public string eventName = VelmoraEvents.CharacterCollectible;
    public List<string> sounds = [];

    /// <summary>Scaled seconds without the event after which the steps start over.</summary>
    public float resetAfter = 0.6f;

    public AudioSource? audioSource;

    private readonly Action<IEvent> handler;
    private IEventSystem? subscribedTo;
    private string? subscribedName;
    private int nextStep;
    private double lastEventAt = double.NegativeInfinity;

    public SFXStepMapper()
    {
        handler = OnEvent;
    }

    protected override void OnEnable()
    {
        if (ServiceContainer.Shared.events is not { } events)
        {
            Log.Warning($"SFXStepMapper on '{GameObject.Name}' found no event bus; it stays silent.");
            return;
        }
        events.Subscribe(eventName, handler, null);
        (subscribedTo, subscribedName) = (events, eventName);
        nextStep = 0;
    }

    protected override void OnDisable()
    {
        subscribedTo?.Dispose(subscribedName!, handler);
        subscribedTo = null;
    }

    private void OnEvent(IEvent content)
    {
        double now = Host.Time.TimeSinceStartup;
        if (now - lastEventAt > resetAfter)
        {
            nextStep = 0;
        }
        lastEventAt = now;
        if (sounds.Count == 0 || audioSource is null || ServiceContainer.Shared.audioManager is not { } audio)
        {
            return;
        }
        nextStep = Math.Min(nextStep, sounds.Count - 1);
        audio.PlayOnce(sounds[nextStep], audioSource);
        nextStep++;
    }
}
