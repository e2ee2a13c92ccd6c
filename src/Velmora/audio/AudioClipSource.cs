namespace Velmora.Audio;

/// <summary>Where a clip variant comes from; carried as data, playback always uses the clip itself.</summary>
public enum AudioClipSource
{
    AudioClip = 0,
    ResourceName = 1,
}
