using Velmora.Audio;
using Velmora.Engine.Audio;

namespace Velmora.Assets;

/// <summary>
/// The game's two sound themes, synthesised at first use from note recipes rather than read from recorded
/// files: <see cref="Arcade"/>, the default, and <see cref="Soft"/>. Both name every sound of
/// <see cref="SoundsConstants"/> and play the same recipes in their own style, so choosing one changes them all.
/// </summary>
public static partial class SynthSoundsThemes
{
    /// <summary>Steps of a major scale over an octave, which the coins of one string climb.</summary>
    public static readonly float[] CoinStepPitches = [1f, 9f / 8f, 5f / 4f, 4f / 3f, 3f / 2f, 5f / 3f, 15f / 8f, 2f];

    private static readonly Lazy<SoundsTheme> arcade = new(() => Build(SynthStyle.Arcade));
    private static readonly Lazy<SoundsTheme> soft = new(() => Build(SynthStyle.Soft));

    public static SoundsTheme Arcade => arcade.Value;

    public static SoundsTheme Soft => soft.Value;

    public static SoundsTheme Build(SynthStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var theme = new SoundsTheme();
        var recipes = new Recipes(style);
        Add(theme, SoundsConstants.Jump, recipes.Jump());
        Add(theme, SoundsConstants.SecondJump, recipes.SecondJump());
        Add(theme, SoundsConstants.Fart, recipes.Fart());
        Add(theme, SoundsConstants.QuickLand, recipes.QuickLand());
        AddVariants(theme, SoundsConstants.Land, recipes.Land(), 0.92f, 1.08f);
        Add(theme, SoundsConstants.HeavyLand, recipes.HeavyLand());
        AddVariants(theme, SoundsConstants.Footstep, recipes.Footstep(), 0.9f, 1f, 1.12f);
        AudioClip coin = recipes.Coin();
        for (int i = 0; i < SoundsConstants.CoinSteps.Count; i++)
        {
            Add(theme, SoundsConstants.CoinSteps[i], coin, pitch: CoinStepPitches[i]);
        }
        Add(theme, SoundsConstants.MarkerHit, recipes.MarkerHit());
        Add(theme, SoundsConstants.MarkerMiss, recipes.MarkerMiss());
        Add(theme, SoundsConstants.ComboBanked, recipes.ComboBanked());
        Add(theme, SoundsConstants.Crash, recipes.Crash());
        Add(theme, SoundsConstants.Revive, recipes.Revive());
        Add(theme, SoundsConstants.UIClick, recipes.UIClick());
        Add(theme, SoundsConstants.UIPopup, recipes.UIPopup());
        Add(theme, SoundsConstants.RunningAmbience, recipes.RunningAmbience(), volume: 0.6f);
        for (int rung = 0; rung < RageRungs; rung++)
        {
            Add(theme, RageName(rung, "Begin"), recipes.RageBegin(rung));
            Add(theme, RageName(rung, "Loop"), recipes.RageLoop(rung), volume: 0.8f);
            Add(theme, RageName(rung, "End"), recipes.RageEnd(rung));
        }
        return theme;
    }

    private static void Add(SoundsTheme theme, string name, AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        var sound = new Sound();
        sound.audioClips.Add(new AudioClipSettings { clip = clip, volume = volume, pitch = pitch });
        theme.sounds.Add(new SoundEntry { soundName = name, sound = sound });
    }

    /// <summary>One clip at several pitches, so repeated plays do not sound mechanical.</summary>
    private static void AddVariants(SoundsTheme theme, string name, AudioClip clip, params float[] pitches)
    {
        var sound = new Sound();
        foreach (float pitch in pitches)
        {
            sound.audioClips.Add(new AudioClipSettings { clip = clip, pitch = pitch });
        }
        theme.sounds.Add(new SoundEntry { soundName = name, sound = sound });
    }
}
