using Velmora.Engine.Timing;

namespace Velmora.Engine.Audio;

/// <summary>
/// The backend without a device, used headless and when no device opens. It plays nothing but keeps each voice's
/// timeline: a voice plays for clip length ÷ pitch of the host's real time, as on a device, which plays on when
/// the time scale is 0 (pause a source to hold it). When asked to (tests do), every play request is recorded in
/// <see cref="Played"/>; otherwise nothing is kept, so a long session does not grow a record nobody reads.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Time time;
    // The host's voice limit keeps the live voices to this many, so the list never grows in play.
    private readonly List<Voice> voices = new(VoiceLimiter.MaxVoices);
    private readonly List<AudioPlayRecord> played = [];
    private readonly bool recordPlays;
    private int generations;

    public SilentAudioBackend(Time time, bool recordPlays = false)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
        this.recordPlays = recordPlays;
    }

    /// <summary>Every play request in order, with the frame it came in (empty unless recording).</summary>
    public IReadOnlyList<AudioPlayRecord> Played => played;

    public void Load(AudioClip clip) => ArgumentNullException.ThrowIfNull(clip);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = Math.Clamp(volume, 0f, 1f);
        pitch = Math.Max(AudioSource.MinimumPitch, pitch);
        if (recordPlays)
        {
            played.Add(new AudioPlayRecord(clip.Name, volume, pitch, loop, time.FrameCount));
        }
        int slot = FreeSlot();
        var voice = new Voice { generation = ++generations, clip = clip, loop = loop, pitch = pitch, since = Now };
        voices[slot] = voice;
        return new AudioVoice(slot, voice.generation);
    }

    public void Stop(AudioVoice voice)
    {
        if (Find(voice) is int slot)
        {
            voices[slot] = voices[slot] with { stopped = true };
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (Find(voice) is int slot && !voices[slot].paused)
        {
            Voice v = Settle(voices[slot]);
            voices[slot] = v with { paused = true };
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (Find(voice) is int slot && voices[slot].paused)
        {
            voices[slot] = voices[slot] with { paused = false, since = Now };
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        // Nothing is heard, so only the timeline matters.
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (Find(voice) is int slot)
        {
            voices[slot] = Settle(voices[slot]) with { pitch = Math.Max(AudioSource.MinimumPitch, pitch) };
        }
    }

    public bool IsPlaying(AudioVoice voice) => Find(voice) is int slot && IsPlaying(voices[slot]);

    public void Dispose() => voices.Clear();

    private double Now => time.RealtimeSinceStartup;

    private bool IsPlaying(Voice voice) => !voice.stopped && !voice.paused && (voice.loop || Position(voice) < voice.clip!.Length);

    private bool IsOver(Voice voice) => voice.clip is null || voice.stopped || (!voice.paused && !IsPlaying(voice));

    private double Position(Voice voice) => voice.position + (voice.paused ? 0 : (Now - voice.since) * voice.pitch);

    // Folds the time played so far into the position, so the pitch or pause that follows counts from now.
    private Voice Settle(Voice voice) => voice with { position = Position(voice), since = Now };

    private int? Find(AudioVoice voice)
    {
        if (voice.IsNone || voice.Slot < 0 || voice.Slot >= voices.Count || voices[voice.Slot].generation != voice.Generation)
        {
            return null;
        }
        return voice.Slot;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (IsOver(voices[i]))
            {
                return i;
            }
        }
        voices.Add(default);
        return voices.Count - 1;
    }

    private struct Voice
    {
        public int generation;
        public AudioClip? clip;
        public bool loop;
        public float pitch;

        /// <summary>Clip seconds played up to <see cref="since"/>.</summary>
        public double position;

        /// <summary>Real time the position was last settled at.</summary>
        public double since;

        public bool paused;
        public bool stopped;
    }
}
