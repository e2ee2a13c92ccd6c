using Velmora.Engine.Audio;

namespace Velmora.Assets;

public static partial class SynthSoundsThemes
{
    /// <summary>The note recipes of the one-shot sounds, played in a style.</summary>
    private sealed partial class Recipes(SynthStyle style)
    {
        private readonly SynthStyle style = style;

        /// <summary>A quick rising chirp.</summary>
        public AudioClip Jump() => Clip("Jump",
            Lead(330f, 0f, 0.12f, 0.3f, new Envelope(0.005f, 0.06f, 0.6f, 0.04f), endFrequency: 760f));

        /// <summary>Two chirps, each higher than the jump's.</summary>
        public AudioClip SecondJump() => Clip("SecondJump",
            Lead(440f, 0f, 0.07f, 0.26f, new Envelope(0.004f, 0.03f, 0.6f, 0.03f), endFrequency: 990f),
            Lead(660f, 0.07f, 0.09f, 0.26f, new Envelope(0.004f, 0.04f, 0.6f, 0.05f), endFrequency: 1320f));

        /// <summary>A low rasp that sags.</summary>
        public AudioClip Fart() => Clip("Fart",
            Tone(Waveform.Saw, 92f, 0f, 0.26f, 0.32f, new Envelope(0.01f, 0.08f, 0.7f, 0.08f), endFrequency: 58f),
            Noise(0f, 0.22f, 0.1f, new Envelope(0.01f, 0.1f, 0.4f, 0.06f)));

        /// <summary>A falling whoosh as the dive begins.</summary>
        public AudioClip QuickLand() => Clip("QuickLand",
            Lead(900f, 0f, 0.16f, 0.22f, new Envelope(0.004f, 0.05f, 0.7f, 0.04f), endFrequency: 220f),
            Noise(0f, 0.14f, 0.08f, new Envelope(0.02f, 0.06f, 0.5f, 0.04f)));

        /// <summary>A short low thump.</summary>
        public AudioClip Land() => Clip("Land",
            Tone(Waveform.Sine, 150f, 0f, 0.08f, 0.6f, new Envelope(0.002f, 0.05f, 0.3f, 0.03f), endFrequency: 70f),
            Noise(0f, 0.04f, 0.14f, new Envelope(0.001f, 0.03f, 0f, 0.01f)));

        /// <summary>A heavy knock of noise over a falling tone and a sub-bass boom.</summary>
        public AudioClip HeavyLand() => Clip("HeavyLand",
            Body(110f, 0f, 0.25f, 0.45f, new Envelope(0.002f, 0.15f, 0.4f, 0.1f), endFrequency: 40f),
            Tone(Waveform.Sine, 58f, 0f, 0.3f, 0.3f, new Envelope(0.004f, 0.2f, 0.3f, 0.12f)),
            Noise(0f, 0.12f, 0.28f, new Envelope(0.001f, 0.08f, 0.2f, 0.05f)));

        /// <summary>A tiny tap.</summary>
        public AudioClip Footstep() => Clip("Footstep",
            Tone(Waveform.Sine, 120f, 0f, 0.03f, 0.22f, new Envelope(0.001f, 0.02f, 0.2f, 0.02f), endFrequency: 80f),
            Noise(0f, 0.02f, 0.08f, new Envelope(0.001f, 0.015f, 0f, 0.01f)));

        /// <summary>Two bright notes a fourth apart; the coin steps play it at rising pitches.</summary>
        public AudioClip Coin() => Clip("Coin",
            Lead(987.77f, 0f, 0.05f, 0.18f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f)),
            Lead(1318.5f, 0.05f, 0.1f, 0.18f, new Envelope(0.002f, 0.04f, 0.6f, 0.12f)));

        /// <summary>A bright rising major arpeggio.</summary>
        public AudioClip MarkerHit() => Clip("MarkerHit",
            Lead(1046.5f, 0f, 0.06f, 0.16f, new Envelope(0.002f, 0.03f, 0.7f, 0.06f)),
            Lead(1318.5f, 0.05f, 0.06f, 0.16f, new Envelope(0.002f, 0.03f, 0.7f, 0.06f)),
            Lead(1568f, 0.1f, 0.1f, 0.16f, new Envelope(0.002f, 0.04f, 0.7f, 0.14f)));

        /// <summary>Two notes falling a fourth, soft and dull.</summary>
        public AudioClip MarkerMiss() => Clip("MarkerMiss",
            Body(392f, 0f, 0.1f, 0.3f, new Envelope(0.005f, 0.05f, 0.6f, 0.05f)),
            Body(294f, 0.1f, 0.16f, 0.3f, new Envelope(0.005f, 0.08f, 0.5f, 0.12f)));

        /// <summary>A four-note fanfare ending on a chord.</summary>
        public AudioClip ComboBanked()
        {
            float[] run = [523.25f, 659.25f, 783.99f];
            var notes = new List<SynthNote>();
            for (int i = 0; i < run.Length; i++)
            {
                notes.Add(Lead(run[i], i * 0.07f, 0.06f, 0.16f, new Envelope(0.002f, 0.03f, 0.7f, 0.04f)));
            }
            foreach (float chord in (float[])[1046.5f, 1318.5f, 1568f])
            {
                notes.Add(Lead(chord, 0.21f, 0.22f, 0.1f, new Envelope(0.004f, 0.08f, 0.6f, 0.2f)));
            }
            return Clip("ComboBanked", [.. notes]);
        }

        /// <summary>A burst of noise over a collapsing growl.</summary>
        public AudioClip Crash() => Clip("Crash",
            Noise(0f, 0.35f, 0.45f, new Envelope(0.001f, 0.2f, 0.3f, 0.25f)),
            Tone(Waveform.Saw, 120f, 0f, 0.4f, 0.28f, new Envelope(0.002f, 0.2f, 0.5f, 0.15f), endFrequency: 30f),
            Body(62f, 0f, 0.2f, 0.25f, new Envelope(0.002f, 0.1f, 0.4f, 0.1f)));

        /// <summary>A long rising sweep with a sparkle on top.</summary>
        public AudioClip Revive() => Clip("Revive",
            Body(220f, 0f, 0.5f, 0.3f, new Envelope(0.05f, 0.1f, 0.8f, 0.2f), endFrequency: 880f),
            Lead(1760f, 0.45f, 0.05f, 0.12f, new Envelope(0.002f, 0.02f, 0.6f, 0.08f)),
            Lead(2349.3f, 0.52f, 0.08f, 0.12f, new Envelope(0.002f, 0.03f, 0.6f, 0.2f)));

        /// <summary>A short tick.</summary>
        public AudioClip UIClick() => Clip("UIClick",
            Lead(1200f, 0f, 0.015f, 0.18f, new Envelope(0.001f, 0.01f, 0.4f, 0.01f)));

        /// <summary>Two soft notes going up.</summary>
        public AudioClip UIPopup() => Clip("UIPopup",
            Body(660f, 0f, 0.06f, 0.3f, new Envelope(0.004f, 0.03f, 0.7f, 0.04f)),
            Body(880f, 0.06f, 0.08f, 0.3f, new Envelope(0.004f, 0.04f, 0.7f, 0.1f)));

        private AudioClip Clip(string sound, params SynthNote[] notes) => AudioClip.Synthesize(style.Name + " " + sound, notes);

        private SynthNote Lead(float frequency, float start, float duration, float volume, Envelope envelope, float endFrequency = 0f) =>
            Tone(style.Lead, frequency, start, duration, volume, envelope, endFrequency);

        private SynthNote Body(float frequency, float start, float duration, float volume, Envelope envelope, float endFrequency = 0f) =>
            Tone(style.Body, frequency, start, duration, volume, envelope, endFrequency);

        private SynthNote Noise(float start, float duration, float volume, Envelope envelope) =>
            Tone(Waveform.Noise, 1f, start, duration, volume * style.Noise, envelope);

        /// <summary>A note in the style: its register, loudness and tail.</summary>
        private SynthNote Tone(Waveform waveform, float frequency, float start, float duration, float volume, Envelope envelope, float endFrequency = 0f) => new()
        {
            waveform = waveform,
            frequency = frequency * style.Pitch,
            endFrequency = endFrequency * style.Pitch,
            start = start,
            duration = duration,
            volume = volume * style.Loudness,
            envelope = envelope with { Release = envelope.Release * style.Tail },
        };
    }
}
