namespace Velmora.Engine.Audio;

public sealed partial class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A clip of one note.</summary>
    public static AudioClip Tone(string name, Waveform waveform, float frequency, float duration, float volume = 1f, Envelope? envelope = null, int sampleRate = DefaultSampleRate)
    {
        var note = new SynthNote
        {
            waveform = waveform,
            frequency = frequency,
            duration = duration,
            volume = volume,
            envelope = envelope ?? Envelope.Flat,
        };
        return Synthesize(name, [note], sampleRate);
    }

    /// <summary>
    /// Mixes notes into one clip that lasts until the last release ends; notes may follow one another (a jingle)
    /// or overlap (a chord). The mix is clipped to [-1, 1]. Noise comes from <paramref name="seed"/>.
    /// </summary>
    public static AudioClip Synthesize(string name, IReadOnlyList<SynthNote> notes, int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        float[] mix = Mix(notes, sampleRate, seed);
        ClampAll(mix);
        return new AudioClip(name, mix, sampleRate) { Synthesis = new ClipSynthesis(Copy(notes), seed, null) };
    }

    /// <summary>
    /// Mixes notes into a loop exactly <paramref name="length"/> seconds long: whatever sounds past its end wraps
    /// round onto its start, so the clip repeats without a seam. The mix is clipped to [-1, 1].
    /// </summary>
    public static AudioClip SynthesizeLoop(string name, IReadOnlyList<SynthNote> notes, float length, int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        float[] mix = Mix(notes, sampleRate, seed);
        float[] loop = new float[Math.Max(1, (int)Math.Round(length * sampleRate))];
        for (int i = 0; i < mix.Length; i++)
        {
            loop[i % loop.Length] += mix[i];
        }
        ClampAll(loop);
        return new AudioClip(name, loop, sampleRate) { Synthesis = new ClipSynthesis(Copy(notes), seed, length) };
    }

    // The notes as they were when the clip was made; callers may reuse theirs.
    private static SynthNote[] Copy(IReadOnlyList<SynthNote> notes) =>
        [.. notes.Select(n => new SynthNote { waveform = n.waveform, frequency = n.frequency, endFrequency = n.endFrequency, start = n.start, duration = n.duration, volume = n.volume, envelope = n.envelope })];

    private static float[] Mix(IReadOnlyList<SynthNote> notes, int sampleRate, uint seed)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        double end = 0;
        foreach (SynthNote note in notes)
        {
            end = Math.Max(end, note.End);
        }
        float[] mix = new float[(int)Math.Round(end * sampleRate)];
        uint noise = seed;
        foreach (SynthNote note in notes)
        {
            Render(note, mix, sampleRate, ref noise);
        }
        return mix;
    }

    private static void ClampAll(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
    }

    private static void Render(SynthNote note, float[] mix, int sampleRate, ref uint noise)
    {
        int first = (int)Math.Round(note.start * sampleRate);
        int last = Math.Min(mix.Length, (int)Math.Round(note.End * sampleRate));
        float endFrequency = note.endFrequency > 0f ? note.endFrequency : note.frequency;
        double phase = 0;
        for (int i = Math.Max(0, first); i < last; i++)
        {
            float t = (float)(i - first) / sampleRate;
            float slide = note.duration > 0f ? Math.Min(1f, t / note.duration) : 1f;
            float frequency = note.frequency + ((endFrequency - note.frequency) * slide);
            float level = note.envelope.Level(t, note.duration) * note.volume;
            mix[i] += Oscillate(note.waveform, phase, ref noise) * level;
            phase += (double)frequency / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    private static float Oscillate(Waveform waveform, double phase, ref uint noise)
    {
        switch (waveform)
        {
            case Waveform.Square:
                return phase < 0.5 ? 1f : -1f;
            case Waveform.Triangle:
                return (float)((4 * Math.Abs(phase - 0.5)) - 1);
            case Waveform.Saw:
                return (float)((2 * phase) - 1);
            case Waveform.Noise:
                // Numerical Recipes LCG; the top 24 bits are the well-mixed ones.
                noise = (noise * 1664525u) + 1013904223u;
                return ((noise >> 8) / 8388608f) - 1f;
            default:
                return (float)Math.Sin(2 * Math.PI * phase);
        }
    }
}
