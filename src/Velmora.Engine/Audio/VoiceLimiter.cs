using Velmora.Engine.Platform;

namespace Velmora.Engine.Audio;

/// <summary>
/// Keeps a backend to <see cref="MaxVoices"/> sounds at once. A play beyond the limit stops the oldest one-shot
/// still sounding to make room; loops are never stolen, so when every voice is a loop the new sound is refused
/// (one warning per refusal). Paused voices keep their place. Every other call passes straight through.
/// </summary>
public sealed class VoiceLimiter : IAudioBackend
{
    public const int MaxVoices = 32;

    private readonly Logger logger;
    private readonly Entry[] entries = new Entry[MaxVoices];
    private int count;

    public VoiceLimiter(IAudioBackend backend, Logger logger)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(logger);
        Backend = backend;
        this.logger = logger;
    }

    /// <summary>The backend that makes the sound.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>Voices sounding or paused, as of the last play.</summary>
    public int VoiceCount => count;

    public void Load(AudioClip clip) => Backend.Load(clip);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ForgetEnded();
        if (count == MaxVoices && !StealOldestOneShot())
        {
            logger.Warning($"All {MaxVoices} voices are loops; '{clip.Name}' does not play.");
            return AudioVoice.None;
        }
        AudioVoice voice = Backend.Play(clip, volume, pitch, loop);
        if (!voice.IsNone)
        {
            entries[count++] = new Entry(voice, loop, paused: false);
        }
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        Backend.Stop(voice);
        if (IndexOf(voice) is int index)
        {
            RemoveAt(index);
        }
    }

    public void Pause(AudioVoice voice)
    {
        bool wasPlaying = Backend.IsPlaying(voice);
        Backend.Pause(voice);
        if (wasPlaying && IndexOf(voice) is int index)
        {
            entries[index].paused = true;
        }
    }

    public void Resume(AudioVoice voice)
    {
        Backend.Resume(voice);
        if (IndexOf(voice) is int index)
        {
            entries[index].paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume) => Backend.SetVolume(voice, volume);

    public void SetPitch(AudioVoice voice, float pitch) => Backend.SetPitch(voice, pitch);

    public bool IsPlaying(AudioVoice voice) => Backend.IsPlaying(voice);

    public void Dispose()
    {
        count = 0;
        Backend.Dispose();
    }

    private void ForgetEnded()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (entries[i].paused || Backend.IsPlaying(entries[i].voice))
            {
                entries[kept++] = entries[i];
            }
        }
        count = kept;
    }

    // Entries are kept in the order their sounds started, so the first one-shot is the oldest.
    private bool StealOldestOneShot()
    {
        for (int i = 0; i < count; i++)
        {
            if (!entries[i].loop)
            {
                Backend.Stop(entries[i].voice);
                RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    private int? IndexOf(AudioVoice voice)
    {
        for (int i = 0; i < count; i++)
        {
            if (entries[i].voice == voice)
            {
                return i;
            }
        }
        return null;
    }

    private void RemoveAt(int index)
    {
        Array.Copy(entries, index + 1, entries, index, count - index - 1);
        count--;
    }

    private struct Entry(AudioVoice voice, bool loop, bool paused)
    {
        public readonly AudioVoice voice = voice;
        public readonly bool loop = loop;
        public bool paused = paused;
    }
}
