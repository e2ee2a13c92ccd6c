namespace Velmora.Engine.Audio;

/// <summary>
/// Plays clips on a device, or pretends to. Each clip is prepared once (<see cref="Load"/>, also done by the first
/// <see cref="Play"/>); every play gets its own voice, so plays of one clip may overlap. Calls with a stale or
/// empty voice do nothing. Volume is clamped to [0, 1]; pitch scales speed and duration.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Load(AudioClip clip);

    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Playing and not paused.</summary>
    bool IsPlaying(AudioVoice voice);
}
