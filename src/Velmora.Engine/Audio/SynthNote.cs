namespace Velmora.Engine.Audio;

/// <summary>One note of a synthesised clip: an oscillator held for <see cref="duration"/> seconds from <see cref="start"/>, shaped by an envelope.</summary>
public sealed class SynthNote
{
    public Waveform waveform = Waveform.Sine;

    /// <summary>Hertz at the note's start.</summary>
    public float frequency = 440f;

    /// <summary>Hertz the pitch slides to, linearly, by the end of the held time; 0 keeps <see cref="frequency"/>.</summary>
    public float endFrequency;

    /// <summary>Seconds from the clip's start.</summary>
    public float start;

    /// <summary>Seconds the note is held; its release follows.</summary>
    public float duration = 0.2f;

    public float volume = 1f;
    public Envelope envelope = Envelope.Flat;

    /// <summary>Seconds from the clip's start to the end of the release.</summary>
    public float End => start + duration + Math.Max(0f, envelope.Release);
}
