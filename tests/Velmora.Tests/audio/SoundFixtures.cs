using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.Tests.Audio;

/// <summary>Tiny themes and sources for the sound tests.</summary>
internal static class SoundFixtures
{
    /// <summary>A theme of one-variant sounds, each a short tone named after its clip, at half volume.</summary>
    public static SoundsTheme Theme(params (string Name, string Clip, float Pitch)[] entries)
    {
        var theme = new SoundsTheme();
        foreach ((string name, string clip, float pitch) in entries)
        {
            var sound = new Sound();
            sound.audioClips.Add(new AudioClipSettings { clip = AudioClip.Tone(clip, Waveform.Sine, 440f, 0.2f), volume = 0.5f, pitch = pitch });
            theme.sounds.Add(new SoundEntry { soundName = name, sound = sound });
        }
        return theme;
    }

    public static AudioSource Source(string name)
    {
        AudioSource source = new GameObject(name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }
}
