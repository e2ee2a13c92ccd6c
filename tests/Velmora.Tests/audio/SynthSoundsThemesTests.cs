/*
 * Checks the arcade and soft synthesized sound themes against the names in SoundsConstants and
 * against measurements of the samples. The theories receive a style's name, and Style and Theme
 * turn it back into the synth settings and the finished theme. Loop, Rung and Rms support the
 * checks on the rage loops. No host is made and nothing is played; the tests read clip data
 * directly.
 */
using System.Reflection;
using Velmora.Assets;
using Velmora.Audio;
using Velmora.Engine.Audio;

namespace Velmora.Tests.Audio;

public sealed class SynthSoundsThemesTests
{
    /// <summary>
    /// Reflection collects the names, so a constant added to SoundsConstants is at once demanded of
    /// both themes. IsLiteral keeps const fields only, and a const that is not a string would fail
    /// the cast.
    /// </summary>
    private static readonly string[] catalogue =
        [.. typeof(SoundsConstants).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)];

    public static TheoryData<string> Styles => new() { SynthStyle.Arcade.Name, SynthStyle.Soft.Name };

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_theme_names_every_sound_of_the_catalogue_once_each_with_a_clip(string style)
    {
        SoundsTheme theme = Theme(style);

        // Both sides are sorted and compared item by item, so a missing, extra or repeated name
        // fails.
        Assert.Equal(catalogue.Order(), theme.sounds.Select(e => e.soundName).Order());
        Assert.All(theme.sounds, e => Assert.All(e.sound!.audioClips, variant => Assert.NotNull(variant.clip)));
        // An empty clip list would pass the check above, which has nothing to look at then.
        Assert.All(theme.sounds, e => Assert.NotEmpty(e.sound!.audioClips));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_clip_is_audible_never_reaches_full_scale_and_lasts_as_intended(string style)
    {
        SynthStyle synth = Style(style);
        foreach (SoundEntry entry in Theme(style).sounds)
        {
            AudioClip clip = entry.sound!.audioClips[0].clip!;
            float peak = clip.Peak();
            Assert.True(peak is > 0.1f and < 0.95f, $"{clip} peaks at {peak}");
            // Comparisons with NaN are false, so a peak need not reveal one; hence the test of
            // each sample.
            Assert.True(clip.Samples.ToArray().All(float.IsFinite), $"{clip} has a sample that is not a number");
            (float min, float max) = entry.soundName switch
            {
                SoundsConstants.RunningAmbience => (6f, 6f),
                _ when entry.soundName.EndsWith("Loop", StringComparison.Ordinal) => Exactly(SynthSoundsThemes.LoopLength(synth, Rung(entry.soundName))),
                _ => (0.02f, 1f),
            };
            // The tolerance turns an exact length into a narrow window: 6 s accepts 5.9999 to
            // 6.0001.
            Assert.InRange(clip.Length, min - 1e-4f, max + 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Loops_meet_themselves_without_a_jump_bigger_than_any_inside_them(string style)
    {
        foreach (SoundEntry entry in Theme(style).sounds.Where(e => e.soundName.Contains("Loop", StringComparison.Ordinal) || e.soundName == SoundsConstants.RunningAmbience))
        {
            float[] samples = entry.sound!.audioClips[0].clip!.Samples.ToArray();
            // The seam is judged by the clip's own steepest step. For samples 0, 0.1, 0.3, 0.2
            // that is 0.2, and the wrap from 0.2 back to 0 just passes.
            float largestStep = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(b - a)).Max();
            Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, $"{entry.soundName} clicks where it repeats");
        }
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Rage_loops_get_faster_busier_and_louder_up_the_ladder(string style)
    {
        SynthStyle synth = Style(style);
        float[] lengths = [.. Enumerable.Range(0, SynthSoundsThemes.RageRungs).Select(rung => SynthSoundsThemes.LoopLength(synth, rung))];
        float[] notesPerSecond = [.. lengths.Select((length, rung) => SynthSoundsThemes.RageLoopNotes(synth, rung).Count / length)];

        Assert.Equal(lengths.OrderDescending(), lengths);
        // Sorting alone would accept equal neighbours; with no duplicates either, the lengths must
        // fall strictly. The note rates below are held to strict growth in the same way.
        Assert.Equal(lengths.Distinct().Count(), lengths.Length);
        Assert.Equal(notesPerSecond.Order(), notesPerSecond);
        Assert.Equal(notesPerSecond.Distinct().Count(), notesPerSecond.Length);
        Assert.True(Rms(Loop(style, SynthSoundsThemes.RageRungs - 1)) > Rms(Loop(style, 0)) * 1.2f);
    }

    [Fact]
    public void Coin_steps_climb_a_scale_on_one_clip_and_the_soft_theme_changes_every_sound()
    {
        Sound[] steps = [.. SoundsConstants.CoinSteps.Select(name => SynthSoundsThemes.Arcade.sounds.Single(e => e.soundName == name).sound!)];
        float[] pitches = [.. steps.Select(s => s.audioClips.Single().pitch)];

        Assert.Equal(pitches.Order(), pitches);
        // The last step plays at twice the first one's pitch, one octave up.
        Assert.Equal(2f, pitches[^1] / pitches[0], 4);
        Assert.Single(steps.Select(s => s.audioClips[0].clip).Distinct());
        foreach (SoundEntry arcade in SynthSoundsThemes.Arcade.sounds)
        {
            AudioClip soft = SynthSoundsThemes.Soft.sounds.Single(e => e.soundName == arcade.soundName).sound!.audioClips[0].clip!;
            Assert.False(soft.Samples.SequenceEqual(arcade.sound!.audioClips[0].clip!.Samples), $"{arcade.soundName} sounds the same in both themes");
        }
    }

    private static SynthStyle Style(string name) => name == SynthStyle.Soft.Name ? SynthStyle.Soft : SynthStyle.Arcade;

    private static SoundsTheme Theme(string name) => name == SynthStyle.Soft.Name ? SynthSoundsThemes.Soft : SynthSoundsThemes.Arcade;

    private static AudioClip Loop(string style, int rung) =>
        Theme(style).sounds.Single(e => e.soundName == SynthSoundsThemes.RageName(rung, "Loop")).sound!.audioClips[0].clip!;

    /// <summary>
    /// Reads the single digit at index 4, right after a four-letter prefix, so a rung of 10 or more
    /// would be misread and a loop name without a digit there throws.
    /// </summary>
    private static int Rung(string soundName) => int.Parse(soundName.AsSpan(4, 1), provider: null);

    private static (float, float) Exactly(float value) => (value, value);

    /// <summary>
    /// Root mean square: samples 0.5 and -0.5 give sqrt(0.5 / 2) = 0.5. A clip without samples
    /// gives NaN, which fails a greater-than check.
    /// </summary>
    private static float Rms(AudioClip clip)
    {
        double sum = 0;
        foreach (float sample in clip.Samples)
        {
            sum += sample * sample;
        }
        return (float)Math.Sqrt(sum / clip.SampleCount);
    }
}
