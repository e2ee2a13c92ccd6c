/*
 * Plays one of four clips when a listed character event arrives. Awake fetches the clips and the
 * voice, and enabling queues Listen, which subscribes one handler to each listed name. The event
 * system used is remembered, so disabling unsubscribes from that same one.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Events;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// The test track's sounds until the sound mappers exist: jumps, landings, crashes and collected coins heard on
/// the bus play the demo's synthesised clips through the object's audio source.
/// </summary>
public sealed class TrackSounds : Behaviour
{
    public AudioSource? voice;

    private static readonly string[] heard =
    [
        VelmoraEvents.CharacterJump, VelmoraEvents.CharacterSecondJump, VelmoraEvents.CharacterLand,
        VelmoraEvents.CharacterQuickLandEnd, VelmoraEvents.CharacterCrash, VelmoraEvents.CharacterCollectible,
    ];

    /// <summary>
    /// The same delegate goes to Subscribe and to Dispose.
    /// </summary>
    private readonly Action<IEvent> play;
    private AudioClip jump = null!;
    private AudioClip land = null!;
    private AudioClip thud = null!;
    private AudioClip chime = null!;
    /// <summary>
    /// Null while not subscribed; otherwise the system that OnDisable must release.
    /// </summary>
    private IEventSystem? subscribedTo;

    public TrackSounds()
    {
        play = Play;
    }

    protected override void Awake()
    {
        voice ??= GetComponent<AudioSource>();
        jump = DemoSounds.Jump();
        land = DemoSounds.Land();
        thud = DemoSounds.Thud();
        chime = DemoSounds.Chime();
    }

    protected override void OnEnable() => DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], Listen, 0, null);

    protected override void OnDisable()
    {
        if (subscribedTo is null)
        {
            return;
        }
        foreach (string name in heard)
        {
            subscribedTo.Dispose(name, play);
        }
        subscribedTo = null;
    }

    private void Listen()
    {
        // The queued task may run after the object was disabled, or twice after it was enabled
        // again; these checks prevent a stray or double subscription.
        if (!IsActiveAndEnabled || subscribedTo is not null || ServiceContainer.Shared.events is not { } events)
        {
            return;
        }
        subscribedTo = events;
        foreach (string name in heard)
        {
            events.Subscribe(name, play, null);
        }
    }

    private void Play(IEvent content)
    {
        // The default arm serves CharacterCollectible, so a name added to the heard list without
        // its own arm chimes too.
        AudioClip clip = content.EventName switch
        {
            VelmoraEvents.CharacterJump or VelmoraEvents.CharacterSecondJump => jump,
            VelmoraEvents.CharacterLand or VelmoraEvents.CharacterQuickLandEnd => land,
            VelmoraEvents.CharacterCrash => thud,
            _ => chime,
        };
        voice?.PlayOneShot(clip, clip == land ? 0.8f : 1f);
    }
}
