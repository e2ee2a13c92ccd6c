namespace Velmora.Engine.Audio;

/// <summary>A mono sound in memory: float samples in [-1, 1] at a sample rate. Backends load each clip once.</summary>
public sealed partial class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => samples;

    public int SampleRate { get; }

    /// <summary>How a synthesised clip was made, so that data files can hold the recipe instead of the samples.</summary>
    internal ClipSynthesis? Synthesis { get; init; }

    public int SampleCount => samples.Length;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)samples.Length / SampleRate;

    /// <summary>A clip from signed 16-bit PCM.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate)
    {
        float[] converted = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            converted[i] = pcm[i] / 32768f;
        }
        return new AudioClip(name, converted, sampleRate);
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0f;
        foreach (float sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
