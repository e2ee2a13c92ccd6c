/*
 * Renders two voices of constant level through OfflineMixer at 1000 samples per second, so that an
 * index equals a millisecond and each mixed value can be worked out by hand.
 */
using Velmora.Engine.Audio;

namespace Velmora.Engine.Tests.Audio;

public class OfflineMixerTests
{
    [Fact]
    public void Voices_mix_at_their_pitch_and_volume_until_they_end_or_stop_and_overloads_show_as_clipped_samples()
    {
        var mixer = new OfflineMixer(sampleRate: 1000);
        var flat = new AudioClip("flat", [.. Enumerable.Repeat(0.8f, 200)], 1000);
        AudioVoice shot = mixer.Play(flat, 0.5f, 2f, loop: false);
        AudioVoice loop = mixer.Play(flat, 1f, 1f, loop: true);

        mixer.Render(0.5);
        mixer.Stop(loop);
        Assert.False(mixer.IsPlaying(loop));
        mixer.Render(0.5);

        IReadOnlyList<float> mixed = mixer.Samples;
        Assert.Equal(1000, mixed.Count);
        // The one-shot at pitch 2 lasts 0.1 s, over the loop; the loop wraps until it is stopped at 0.5 s.
        Assert.Equal(0.8f + 0.4f, mixed[50], 4);
        Assert.Equal(0.8f, mixed[350], 4);
        Assert.Equal(0f, mixed[700]);
        Assert.False(mixer.IsPlaying(shot));
        // The one-shot plays 200 samples at pitch 2, so the sum of 1.2 exceeds full scale for 100
        // samples.
        Assert.Equal(100, mixer.ClippedSamples);
        Assert.Equal(1.2f, mixer.Peak, 4);
        byte[] wav = mixer.ToWav();
        // A 44-byte header, then two bytes for each of the 1000 samples; byte 100 of the data is
        // sample 50, which is held at the 16-bit maximum.
        Assert.Equal(44 + 2000, wav.Length);
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 44 + 100));
    }
}
