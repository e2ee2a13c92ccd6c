using System.Diagnostics.CodeAnalysis;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.Audio;

/// <summary>
/// The game's audio manager: looks sounds up by name in the current theme and plays a random variant of each.
/// It remembers which sources it started a loop on, so a second loop on the same source is refused until the
/// first is stopped. Sources destroyed while looping are forgotten, so the record never grows with dead ones.
/// </summary>
public sealed class DefaultAudioManager : IAudioManager
{
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    // Sized ahead, so the first loops of a run add no room.
    private readonly Dictionary<AudioSource, string> playingSounds = new(8);
    private SoundsTheme? theme;

    /// <summary>Writes a warning for every sound that could not play; off unless a developer turns it on.</summary>
    public bool logEnabled;

    /// <summary>Raised after every theme change, with the new theme, for sounds played outside the manager.</summary>
    public event Action<SoundsTheme?>? OnThemeChanged;

    public SoundsTheme? Theme
    {
        get => theme;
        set
        {
            theme = value;
            sounds.Clear();
            foreach (SoundEntry entry in theme?.sounds ?? [])
            {
                sounds[entry.soundName] = entry.sound;
            }
            OnThemeChanged?.Invoke(theme);
        }
    }

    /// <summary>Sounds this manager has started, one-shots and loops, since it was made.</summary>
    public long SoundsPlayed { get; private set; }

    /// <summary>Sources with a loop of this manager, for diagnostics and tests.</summary>
    public int PlayingCount => playingSounds.Count;

    /// <summary>The first clip variant of a sound of the current theme, as a player outside the manager needs it.</summary>
    public AudioClipSettings? FirstVariant(string soundName) =>
        sounds.TryGetValue(soundName, out Sound? sound) && sound is { audioClips: [var first, ..] } ? first : null;

    public void PlayOnce(string soundName, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!TryGetSound(soundName, "Couldn't play sound: ", out Sound? sound) || sound.audioClips.Random() is not { clip: { } clip } variant)
        {
            return;
        }
        // The variant's pitch goes to the one-shot alone: setting it on the source would retune a loop playing there.
        source.PlayOneShot(clip, variant.volume, variant.pitch);
        SoundsPlayed++;
    }

    public bool StartPlaying(string soundName, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ForgetDestroyedSources();
        if (source.IsDestroyed)
        {
            return false;
        }
        if (playingSounds.ContainsKey(source))
        {
            if (logEnabled)
            {
                Log.Warning("Selected source is currently playing something: " + source.GameObject.Name);
            }
            return false;
        }
        if (!TryGetSound(soundName, "Couldn't start playing sound: ", out Sound? sound) || sound.audioClips.Random() is not { clip: { } clip } variant)
        {
            return false;
        }
        source.pitch = variant.pitch;
        source.volume = variant.volume;
        source.clip = clip;
        source.loop = true;
        source.Play();
        playingSounds[source] = soundName;
        SoundsPlayed++;
        return true;
    }

    public bool StopPlaying(string soundName, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ForgetDestroyedSources();
        if (!playingSounds.Remove(source))
        {
            if (logEnabled)
            {
                Log.Warning("Selected source is not currently playing anything: " + source.GameObject.Name);
            }
            return false;
        }
        source.Stop();
        return true;
    }

    private bool TryGetSound(string soundName, string nullText, [NotNullWhen(true)] out Sound? sound)
    {
        if (!sounds.TryGetValue(soundName, out sound))
        {
            if (logEnabled)
            {
                Log.Warning("Couldn't play sound: " + soundName + ". Current theme doesn't provide this sound.");
            }
            return false;
        }
        if (sound is null)
        {
            if (logEnabled)
            {
                Log.Warning(nullText + soundName + ". Sound is null.");
            }
            return false;
        }
        return true;
    }


    private void ForgetDestroyedSources()
    {
        foreach (AudioSource source in playingSounds.Keys)
        {
            if (source.IsDestroyed)
            {
                // Removing the current key while enumerating is allowed.
                playingSounds.Remove(source);
            }
        }
    }
}
