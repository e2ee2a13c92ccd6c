/*
 * Builds the demo's four sound effects from short lists of synthesised notes, so no audio files
 * are named here. Each method hands its clip name and notes to AudioClip.Synthesize and returns
 * the result without keeping it. DemoRunner and DemoGate call these methods in Awake and hold the
 * clips in fields, ready for PlayOneShot.
 */
using Velmora.Engine.Audio;

namespace Velmora;

/// <summary>The demo's sound effects, synthesised when a behaviour first needs them.</summary>
public static class DemoSounds
{
    /// <summary>
    /// Each name labels one clip in its Synthesize call, so keep the four distinct.
    /// </summary>
    public const string JumpName = "demo-jump";
    public const string LandName = "demo-land";
    public const string ThudName = "demo-thud";
    /// <summary>
    /// The chime's second note starts at 0.08 s, before the first one's 0.1 s is up, so the two
    /// overlap by 0.02 s; 1320 Hz over 880 Hz is the 3:2 ratio of a fifth.
    /// </summary>
    public const string ChimeName = "demo-chime";

    /// <summary>A quick rising square chirp.</summary>
    public static AudioClip Jump() => AudioClip.Synthesize(JumpName,
    [
        new SynthNote { waveform = Waveform.Square, frequency = 330f, endFrequency = 760f, duration = 0.12f, volume = 0.35f, envelope = new Envelope(0.005f, 0.06f, 0.6f, 0.04f) },
    ]);

    /// <summary>A short low thump.</summary>
    public static AudioClip Land() => AudioClip.Synthesize(LandName,
    [
        new SynthNote { waveform = Waveform.Sine, frequency = 150f, endFrequency = 70f, duration = 0.08f, volume = 0.7f, envelope = new Envelope(0.002f, 0.05f, 0.3f, 0.03f) },
        new SynthNote { waveform = Waveform.Noise, frequency = 1f, duration = 0.04f, volume = 0.15f, envelope = new Envelope(0.001f, 0.03f, 0f, 0.01f) },
    ]);

    /// <summary>A heavy knock of noise over a falling tone.</summary>
    public static AudioClip Thud() => AudioClip.Synthesize(ThudName,
    [
        new SynthNote { waveform = Waveform.Triangle, frequency = 110f, endFrequency = 45f, duration = 0.25f, volume = 0.9f, envelope = new Envelope(0.002f, 0.15f, 0.4f, 0.1f) },
        new SynthNote { waveform = Waveform.Noise, frequency = 1f, duration = 0.12f, volume = 0.4f, envelope = new Envelope(0.001f, 0.08f, 0.2f, 0.05f) },
    ]);

    /// <summary>Two bright notes a fifth apart.</summary>
    public static AudioClip Chime() => AudioClip.Synthesize(ChimeName,
    [
        new SynthNote { waveform = Waveform.Sine, frequency = 880f, duration = 0.1f, volume = 0.4f, envelope = new Envelope(0.005f, 0.05f, 0.7f, 0.15f) },
        new SynthNote { waveform = Waveform.Sine, frequency = 1320f, start = 0.08f, duration = 0.12f, volume = 0.35f, envelope = new Envelope(0.005f, 0.05f, 0.7f, 0.2f) },
    ]);
}
