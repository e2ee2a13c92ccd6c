using Velmora.Engine.Audio;

namespace Velmora.Audio;

/// <summary>Plays sounds by name from the current theme, on audio sources its callers own.</summary>
public interface IAudioManager
{
    /// <summary>Swaps every sound at once; loops already playing play on.</summary>
    SoundsTheme? Theme { set; }

    /// <summary>Plays a variant of the sound once, layered over whatever the source plays.</summary>
    void PlayOnce(string soundName, AudioSource source);

    /// <summary>Starts a variant of the sound looping on the source; false when the source already loops one of this manager's sounds or the sound is unknown.</summary>
    bool StartPlaying(string soundName, AudioSource source);

    /// <summary>Stops whatever loop this manager started on the source, whatever its name; false when there is none.</summary>
    bool StopPlaying(string soundName, AudioSource source);
}
