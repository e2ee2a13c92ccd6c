using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>
/// Plays the ambience of a scene: each sound loops on an audio source of the player object (the listener's
/// object) while its event is on, and stops when the event goes off, the player object changes or the
/// manager is disabled. Without a player object nothing plays.
/// </summary>
public sealed class AmbienceManager : Behaviour
{
    public List<AmbienceSound> sounds = [];

    /// <summary>The object whose position the ambience is heard from; its audio sources play the sounds.</summary>
    public Transform? player;

    private readonly Dictionary<AmbienceSound, AudioSource> sources = [];

    public void SetPlayer(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (ReferenceEquals(transform, player))
        {
            return;
        }
        ReleaseSources();
        player = transform;
        Refresh();
    }

    protected internal override void OnEnable()
    {
        Host.Ambience.Changed += Refresh;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        Host.Ambience.Changed -= Refresh;
        foreach (AudioSource source in sources.Values)
        {
            if (!source.IsDestroyed)
            {
                source.Stop();
            }
        }
    }

    protected internal override void OnDestroy() => ReleaseSources();

    private void Refresh()
    {
        if (!IsActiveAndEnabled || player is null || player.IsDestroyed)
        {
            return;
        }
        foreach (AmbienceSound sound in sounds)
        {
            bool wanted = sound.clip is not null && Host.Ambience.IsActive(sound.eventName);
            AudioSource? source = sources.GetValueOrDefault(sound);
            if (wanted && source is not { IsDestroyed: false, IsPlaying: true })
            {
                source = SourceFor(sound);
                source.clip = sound.clip;
                source.volume = sound.volume;
                source.Play();
            }
            else if (!wanted && source is { IsDestroyed: false })
            {
                source.Stop();
            }
        }
    }

    private AudioSource SourceFor(AmbienceSound sound)
    {
        if (sources.TryGetValue(sound, out AudioSource? kept) && !kept.IsDestroyed)
        {
            return kept;
        }
        AudioSource source = player!.GameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        sources[sound] = source;
        return source;
    }

    private void ReleaseSources()
    {
        foreach (AudioSource source in sources.Values)
        {
            if (!source.IsDestroyed)
            {
                source.Stop();
                GameObject.Destroy(source);
            }
        }
        sources.Clear();
    }
}
