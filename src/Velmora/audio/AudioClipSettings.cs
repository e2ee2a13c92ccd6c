using Velmora.Engine.Audio;

namespace Velmora.Audio;

/// <summary>One clip variant of a sound, with the volume and pitch it plays at.</summary>
public sealed class AudioClipSettings
{
    public AudioClipSource clipSource = AudioClipSource.AudioClip;
    public AudioClip? clip;
    public string? resourceName;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    public float pitch = 1f;
}
