using Velmora.Audio;
using Velmora.Engine.Audio;

namespace Velmora.Assets;

public static partial class SynthSoundsThemes
{
    /// <summary>The rungs of the rage ladder, each with its begin, loop and end sound.</summary>
    public const int RageRungs = 6;

    /// <summary>Beats in a rage loop: two bars of four.</summary>
    public const int LoopBeats = 8;

    /// <summary>The name of a rung's sound, as <see cref="SoundsConstants"/> spells it.</summary>
    public static string RageName(int rung, string part) => "Rage" + rung + part;

    /// <summary>Seconds a rung's loop lasts in a style: two bars at the rung's tempo.</summary>
    public static float LoopLength(SynthStyle style, int rung)
    {
        ArgumentNullException.ThrowIfNull(style);
        return LoopBeats * 60f / (style.Tempo + (style.TempoStep * rung));
    }

    /// <summary>The notes of a rung's loop in a style, before they are mixed.</summary>
    internal static List<SynthNote> RageLoopNotes(SynthStyle style, int rung) => new Recipes(style).RageLoopNotes(rung);

    private sealed partial class Recipes
    {
        private const float LowestRoot = 65.41f;

        /// <summary>
        /// Two bars that grow with the rung: a kick and a bass at first, then off-beat hats, an arpeggio, a bass in
        /// eighths, sixteenth hats with a snare, and at the top a lead line; faster and a whole tone higher each rung.
        /// </summary>
        public AudioClip RageLoop(int rung) =>
            AudioClip.SynthesizeLoop(style.Name + " " + RageName(rung, "Loop"), RageLoopNotes(rung), LoopLength(style, rung));

        public List<SynthNote> RageLoopNotes(int rung)
        {
            float length = LoopLength(style, rung);
            float beat = length / LoopBeats;
            float root = Root(rung);
            var notes = new List<SynthNote>();
            for (int b = 0; b < LoopBeats; b++)
            {
                float at = b * beat;
                if (rung >= 1 || b % 2 == 0)
                {
                    notes.Add(Tone(Waveform.Sine, 160f, at, 0.09f, 0.26f, new Envelope(0.002f, 0.07f, 0.2f, 0.04f), endFrequency: 48f));
                }
                int bassNotes = rung >= 3 ? 2 : 1;
                for (int n = 0; n < bassNotes; n++)
                {
                    float bass = b == 6 ? root * 1.5f : root;
                    notes.Add(Body(bass, at + (n * beat / bassNotes), beat / bassNotes * 0.6f, 0.2f, new Envelope(0.005f, 0.05f, 0.7f, beat * 0.1f)));
                }
                if (rung >= 1)
                {
                    int hats = rung >= 4 ? 4 : 1;
                    for (int h = 0; h < hats; h++)
                    {
                        float offset = hats == 1 ? beat / 2 : h * beat / 4;
                        notes.Add(Noise(at + offset, 0.02f, 0.09f, new Envelope(0.001f, 0.015f, 0f, 0.01f)));
                    }
                }
                if (rung >= 2)
                {
                    float[] chord = [4f, 5f, 6f, 8f];
                    for (int e = 0; e < 2; e++)
                    {
                        notes.Add(Lead(root * chord[((b * 2) + e) % chord.Length], at + (e * beat / 2), beat * 0.3f, 0.08f, new Envelope(0.003f, 0.04f, 0.6f, beat * 0.1f)));
                    }
                }
                if (rung >= 4 && b % 2 == 1)
                {
                    notes.Add(Noise(at, 0.08f, 0.24f, new Envelope(0.001f, 0.05f, 0.2f, 0.04f)));
                }
                if (rung >= 5)
                {
                    float[] line = [8f, 9f, 10f, 12f, 10f, 9f, 8f, 6f];
                    notes.Add(Tone(Waveform.Saw, root * line[b], at, beat * 0.7f, 0.1f, new Envelope(0.01f, 0.05f, 0.7f, beat * 0.2f)));
                }
            }
            return notes;
        }

        /// <summary>A rising run, one note longer each rung, from the rung's key.</summary>
        public AudioClip RageBegin(int rung)
        {
            int[] semitones = [0, 4, 7, 12, 16, 19, 24, 28];
            float root = Root(rung) * 8f;
            var notes = new List<SynthNote>();
            int count = 3 + rung;
            for (int i = 0; i < count; i++)
            {
                notes.Add(Lead(root * Semitones(semitones[i]), i * 0.05f, 0.06f, 0.16f, new Envelope(0.002f, 0.03f, 0.7f, i == count - 1 ? 0.15f : 0.03f)));
            }
            if (rung > 0)
            {
                notes.Add(Noise(0f, count * 0.05f, 0.06f, new Envelope(count * 0.04f, 0.01f, 1f, 0.05f)));
            }
            return AudioClip.Synthesize(style.Name + " " + RageName(rung, "Begin"), notes);
        }

        /// <summary>Two notes falling a fifth in the rung's key.</summary>
        public AudioClip RageEnd(int rung)
        {
            float root = Root(rung) * 4f;
            return AudioClip.Synthesize(style.Name + " " + RageName(rung, "End"),
            [
                Body(root * 1.5f, 0f, 0.08f, 0.26f, new Envelope(0.004f, 0.04f, 0.6f, 0.04f)),
                Body(root, 0.08f, 0.14f, 0.26f, new Envelope(0.004f, 0.06f, 0.5f, 0.12f)),
            ]);
        }

        /// <summary>
        /// A low drone with slow swells of wind, six seconds that repeat without a seam: the drone's release runs
        /// past the end and wraps onto its own attack, so the two cross-fade where the loop meets itself.
        /// </summary>
        public AudioClip RunningAmbience()
        {
            const float Length = 6f;
            var fade = new Envelope(0.5f, 0f, 1f, 0.5f);
            var notes = new List<SynthNote>
            {
                Tone(Waveform.Sine, 55f, 0f, Length, 0.12f, fade),
                Tone(Waveform.Sine, 82.5f, 0f, Length, 0.05f, fade),
            };
            for (int i = 0; i < 3; i++)
            {
                notes.Add(Noise(i * 2f, 2f, 0.06f, new Envelope(1f, 0.5f, 0.6f, 1.5f)));
            }
            return AudioClip.SynthesizeLoop(style.Name + " " + SoundsConstants.RunningAmbience, notes, Length);
        }

        // Each rung is a whole tone above the one below.
        private float Root(int rung) => LowestRoot * Semitones(2 * rung);

        private static float Semitones(int count) => MathF.Pow(2f, count / 12f);
    }
}
