using System.Buffers.Binary;

namespace Velmora.Engine.Audio;

/// <summary>
/// A backend that mixes what it is asked to play into one mono track instead of a device, so a run's sound can be
/// written to a WAV file and looked at. Each <see cref="Render"/> adds the given seconds of every sounding voice,
/// read at its pitch with linear interpolation and scaled by its volume; a sound started during a frame begins
/// at the start of the next rendered stretch. The mix itself is kept unclipped, so overloads show as samples
/// beyond [-1, 1] (<see cref="ClippedSamples"/>); the WAV file clips them.
/// </summary>
public sealed class OfflineMixer : IAudioBackend
{
    private readonly List<Voice> voices = new(VoiceLimiter.MaxVoices);
    private readonly List<float> mix = [];
    private double renderedSeconds;
    private int generations;

    public OfflineMixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int SampleCount => mix.Count;

    /// <summary>The largest absolute value in the mix.</summary>
    public float Peak => mix.Count == 0 ? 0f : mix.Max(Math.Abs);

    /// <summary>Samples of the mix beyond [-1, 1], which a device would clip.</summary>
    public int ClippedSamples => mix.Count(sample => Math.Abs(sample) > 1f);

    public IReadOnlyList<float> Samples => mix;

    /// <summary>Mixes the next <paramref name="seconds"/> of every sounding voice onto the end of the track.</summary>
    public void Render(double seconds)
    {
        // From the total time, so steps that are not whole samples add up to the right length.
        renderedSeconds += Math.Max(0, seconds);
        int start = mix.Count;
        int count = (int)Math.Round(renderedSeconds * SampleRate) - start;
        for (int i = 0; i < count; i++)
        {
            mix.Add(0f);
        }
        for (int v = 0; v < voices.Count; v++)
        {
            Voice voice = voices[v];
            if (voice.clip is null || voice.stopped || voice.paused)
            {
                continue;
            }
            ReadOnlySpan<float> samples = voice.clip.Samples;
            double step = voice.pitch * voice.clip.SampleRate / SampleRate;
            for (int i = 0; i < count && !voice.stopped; i++)
            {
                if (voice.position >= samples.Length)
                {
                    if (!voice.loop || samples.Length == 0)
                    {
                        voice.stopped = true;
                        break;
                    }
                    voice.position -= samples.Length;
                }
                int at = (int)voice.position;
                float next = at + 1 < samples.Length ? samples[at + 1] : voice.loop ? samples[0] : 0f;
                float t = (float)(voice.position - at);
                mix[start + i] += (samples[at] + ((next - samples[at]) * t)) * voice.volume;
                voice.position += step;
            }
            voices[v] = voice;
        }
    }

    /// <summary>The mix as a 16-bit mono WAV file, clipped to full scale.</summary>
    public byte[] ToWav()
    {
        const int HeaderLength = 44;
        int dataLength = mix.Count * sizeof(short);
        byte[] file = new byte[HeaderLength + dataLength];
        Span<byte> bytes = file;
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[28..], SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(bytes[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(bytes[34..], 16);
        "data"u8.CopyTo(bytes[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[40..], dataLength);
        for (int i = 0; i < mix.Count; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes[(HeaderLength + (i * 2))..], (short)Math.Round(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue));
        }
        return file;
    }

    public void Load(AudioClip clip) => ArgumentNullException.ThrowIfNull(clip);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice
        {
            clip = clip,
            volume = Math.Clamp(volume, 0f, 1f),
            pitch = Math.Max(AudioSource.MinimumPitch, pitch),
            loop = loop,
            generation = ++generations,
        };
        int slot = voices.FindIndex(v => v.clip is null || v.stopped);
        if (slot < 0)
        {
            voices.Add(voice);
            slot = voices.Count - 1;
        }
        else
        {
            voices[slot] = voice;
        }
        return new AudioVoice(slot, voice.generation);
    }

    public void Stop(AudioVoice voice) => Change(voice, (ref Voice v) => v.stopped = true);

    public void Pause(AudioVoice voice) => Change(voice, (ref Voice v) => v.paused = true);

    public void Resume(AudioVoice voice) => Change(voice, (ref Voice v) => v.paused = false);

    public void SetVolume(AudioVoice voice, float volume) => Change(voice, (ref Voice v) => v.volume = Math.Clamp(volume, 0f, 1f));

    public void SetPitch(AudioVoice voice, float pitch) => Change(voice, (ref Voice v) => v.pitch = Math.Max(AudioSource.MinimumPitch, pitch));

    public bool IsPlaying(AudioVoice voice) => Find(voice) is int slot && !voices[slot].paused;

    public void Dispose() => voices.Clear();

    private delegate void Edit(ref Voice voice);

    private void Change(AudioVoice voice, Edit edit)
    {
        if (Find(voice) is int slot)
        {
            Voice v = voices[slot];
            edit(ref v);
            voices[slot] = v;
        }
    }

    private int? Find(AudioVoice voice) =>
        !voice.IsNone && voice.Slot >= 0 && voice.Slot < voices.Count && voices[voice.Slot] is { stopped: false, clip: not null } found && found.generation == voice.Generation
            ? voice.Slot
            : null;

    private struct Voice
    {
        public AudioClip? clip;
        public float volume;
        public float pitch;
        public bool loop;
        public bool paused;
        public bool stopped;
        public int generation;

        /// <summary>Where in the clip's samples the voice is, fractional.</summary>
        public double position;
    }
}
