namespace Velmora.Engine.Audio;

/// <summary>The notes, noise seed and (for a loop) length a clip was synthesised from; its sample rate is the clip's.</summary>
internal sealed record ClipSynthesis(IReadOnlyList<SynthNote> Notes, uint Seed, float? LoopLength);
