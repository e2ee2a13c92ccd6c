/*
 * Checks clips made by AudioClip's synthesis through their length, peak and single samples. The
 * notes are placed so that each expected value follows from their start, duration, release and
 * volume.
 */
using Velmora.Engine.Audio;

namespace Velmora.Engine.Tests.Audio;

public class AudioClipSynthesisTests
{
    [Theory]
    [InlineData(Waveform.Square, 0.5f, 0.25f, 0f, 0.25f, 0.5f)]
    [InlineData(Waveform.Sine, 0.8f, 0.25f, 0.1f, 0.35f, 0.8f)]
    [InlineData(Waveform.Triangle, 1f, 0.1f, 0.05f, 0.15f, 1f)]
    [InlineData(Waveform.Saw, 0.3f, 0.2f, 0f, 0.2f, 0.3f)]
    public void A_tone_lasts_its_held_time_plus_release_and_peaks_at_its_volume(Waveform waveform, float volume, float duration, float release, float expectedLength, float expectedPeak)
    {
        // 441 Hz at 44100 samples per second gives exactly 100 samples per period, so a sine's
        // crest falls on a sample. With 0.25 s held and 0.1 s release the clip has 0.35 x 44100 =
        // 15435 samples.
        var clip = AudioClip.Tone("tone", waveform, 441f, duration, volume, new Envelope(0.005f, 0.01f, 1f, release), sampleRate: 44100);

        Assert.Equal(expectedLength, clip.Length, 4);
        Assert.Equal((int)Math.Round(expectedLength * 44100), clip.SampleCount);
        Assert.Equal(expectedPeak, clip.Peak(), 2);
    }

    [Fact]
    public void Notes_in_sequence_make_one_clip_and_noise_is_the_same_every_time()
    {
        SynthNote[] jingle =
        [
            new() { frequency = 660f, duration = 0.1f, volume = 0.5f },
            new() { frequency = 990f, start = 0.15f, duration = 0.1f, volume = 0.5f, envelope = new Envelope(0f, 0f, 1f, 0.05f) },
            new() { waveform = Waveform.Noise, duration = 0.05f, volume = 0.25f },
        ];

        var first = AudioClip.Synthesize("jingle", jingle, sampleRate: 22050);
        var again = AudioClip.Synthesize("jingle", jingle, sampleRate: 22050);

        // The last note ends at 0.15 + 0.1 + 0.05 = 0.3 s. Noise at 0.25 over the first note at
        // 0.5 can reach 0.75 at most.
        Assert.Equal(0.3f, first.Length, 4);
        Assert.InRange(first.Peak(), 0.5f, 0.75f);
        // 0.125 s lies in the gap between the first note and the second, which starts at 0.15 s.
        Assert.Equal(0f, first.Samples[(int)(0.125f * 22050)]);
        Assert.True(first.Samples.SequenceEqual(again.Samples));
    }

    [Fact]
    public void A_loop_lasts_exactly_its_length_and_a_note_over_its_end_wraps_onto_its_start()
    {
        SynthNote[] notes =
        [
            new() { frequency = 500f, duration = 0.1f, volume = 0.5f },
            new() { frequency = 500f, start = 0.95f, duration = 0.1f, volume = 0.5f },
        ];

        var loop = AudioClip.SynthesizeLoop("loop", notes, 1f, sampleRate: 10000);

        Assert.Equal(10000, loop.SampleCount);
        // The second note's last 0.05 s lands on top of the first note, so the start peaks near the sum.
        Assert.InRange(loop.Peak(), 0.9f, 1f);
        Assert.Equal(0f, loop.Samples[5000]);
    }
}
