namespace Velmora.Audio;

/// <summary>One sound of a theme under its name.</summary>
public sealed class SoundEntry
{
    public string soundName = "";
    public Sound? sound;
}
