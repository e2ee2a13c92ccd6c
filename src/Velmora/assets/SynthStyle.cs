using Velmora.Engine.Audio;

namespace Velmora.Assets;

/// <summary>
/// How a synthesised sound theme sounds: its register (a factor on every frequency), the waveforms of its
/// melodic and body notes, how loud it is, how long its notes ring on, how much noise it lets through, and the
/// tempo of its rage loops (beats per minute at the lowest rung, and how much each rung adds).
/// </summary>
public sealed record SynthStyle(string Name, float Pitch, Waveform Lead, Waveform Body, float Loudness, float Tail, float Noise, float Tempo, float TempoStep)
{
    /// <summary>Bright chiptune: square leads, triangle bodies, quick tails, brisk loops.</summary>
    public static SynthStyle Arcade { get; } = new("Arcade", 1f, Waveform.Square, Waveform.Triangle, 1f, 1f, 1f, 100f, 14f);

    /// <summary>A fourth lower, pure sine tones, quieter, with longer tails, less noise and calmer loops.</summary>
    public static SynthStyle Soft { get; } = new("Soft", 0.75f, Waveform.Sine, Waveform.Sine, 0.75f, 1.6f, 0.5f, 84f, 12f);
}
