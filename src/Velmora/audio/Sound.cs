namespace Velmora.Audio;

/// <summary>A named sound's clip variants; each play picks one at random.</summary>
public sealed class Sound
{
    public List<AudioClipSettings> audioClips = [];
}
