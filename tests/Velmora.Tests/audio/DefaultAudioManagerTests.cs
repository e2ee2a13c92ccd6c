/*
 * Covers how DefaultAudioManager starts, stops and counts sounds on an AudioSource. Loops go
 * through StartPlaying and StopPlaying and are tracked per source, while PlayOnce fires a sound
 * that is not tracked. The tests read the results from the source itself, from the host's record
 * of played clips and from the captured warnings. Themes come from SoundFixtures, whose clips have
 * a volume of 0.5.
 */
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Tests.Audio;

public sealed class DefaultAudioManagerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly DefaultAudioManager manager = new();
    private readonly AudioSource source;

    public DefaultAudioManagerTests()
    {
        source = SoundFixtures.Source("speaker");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_second_loop_on_one_source_is_refused_and_leaves_the_first_playing()
    {
        manager.Theme = SoundFixtures.Theme(("hum", "hum", 1f), ("buzz", "buzz", 1f));

        Assert.True(manager.StartPlaying("hum", source));
        // The refusal is tied to the source and not to the name: "buzz" exists in the theme but
        // "hum" holds the source. SoundsPlayed must therefore stay at 1.
        Assert.False(manager.StartPlaying("buzz", source));

        Assert.Equal("hum", source.clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.Equal(["hum"], host.Audio.Played.Select(p => p.ClipName));
        Assert.Equal(1, manager.SoundsPlayed);
    }

    [Fact]
    public void Stopping_a_source_that_only_played_one_shots_does_nothing()
    {
        manager.Theme = SoundFixtures.Theme(("ping", "ping", 1f));
        manager.PlayOnce("ping", source);

        // A one-shot does not occupy the source, so there is no loop for StopPlaying to end and it
        // returns false.
        Assert.False(manager.StopPlaying("ping", source));
        Assert.Equal(0, manager.PlayingCount);
    }

    [Fact]
    public void A_new_theme_leaves_running_loops_alone_and_stop_ends_them_whatever_the_name()
    {
        manager.Theme = SoundFixtures.Theme(("hum", "old hum", 1f));
        manager.StartPlaying("hum", source);

        // The loop keeps the clip it was started with. Only sounds played after the swap are
        // looked up in the new theme, as the last assertion shows.
        manager.Theme = SoundFixtures.Theme(("hum", "new hum", 1f));
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal("old hum", source.clip!.Name);

        // No theme here has a sound called "anything". The loop is found by its source, so the
        // name need not match.
        Assert.True(manager.StopPlaying("anything", source));
        Assert.False(source.IsPlaying);
        manager.PlayOnce("hum", source);
        Assert.Equal("new hum", host.Audio.Played[^1].ClipName);
    }

    [Fact]
    public void The_later_of_two_entries_of_one_name_plays()
    {
        manager.Theme = SoundFixtures.Theme(("ping", "first", 1f), ("ping", "second", 1f));
        manager.PlayOnce("ping", source);
        Assert.Equal("second", host.Audio.Played.Single().ClipName);
    }

    [Fact]
    public void A_one_shot_takes_its_variant_pitch_and_volume_without_retuning_the_loop_on_its_source()
    {
        manager.Theme = SoundFixtures.Theme(("hum", "hum", 1f), ("coin", "coin", 2f));
        manager.StartPlaying("hum", source);

        // The source is already looping at pitch 1 when the coin plays at pitch 2. Setting that
        // pitch on the source itself would retune the hum, so the source must still read 1
        // afterwards.
        manager.PlayOnce("coin", source);
        host.Step();

        Assert.Equal(1f, source.pitch);
        Assert.Equal(new AudioPlayRecord("coin", 0.25f, 2f, false, 0), host.Audio.Played[^1]);
    }

    [Fact]
    public void A_source_destroyed_while_looping_is_forgotten()
    {
        manager.Theme = SoundFixtures.Theme(("hum", "hum", 1f));
        manager.StartPlaying("hum", source);
        // The step lets the destruction take effect before the manager is used again.
        GameObject.Destroy(source.GameObject);
        host.Step();

        Assert.True(manager.StartPlaying("hum", SoundFixtures.Source("other")));
        // Only the new loop counts. A total of 2 would mean the destroyed source was still held.
        Assert.Equal(1, manager.PlayingCount);
    }

    /// <summary>
    /// Three ways to have nothing to play: no entry for the name, an entry whose sound is null, and
    /// a sound without clips. The last one gives no warning of its own, hence the two nulls.
    /// </summary>
    [Theory]
    [InlineData("missing", "Couldn't play sound: missing. Current theme doesn't provide this sound.", "Couldn't play sound: missing. Current theme doesn't provide this sound.")]
    [InlineData("empty", "Couldn't play sound: empty. Sound is null.", "Couldn't start playing sound: empty. Sound is null.")]
    [InlineData("silent", null, null)]
    public void Sounds_that_cannot_play_play_nothing_and_warn_only_when_asked(string name, string? onceWarning, string? loopWarning)
    {
        var theme = new SoundsTheme();
        theme.sounds.Add(new SoundEntry { soundName = "empty" });
        theme.sounds.Add(new SoundEntry { soundName = "silent", sound = new Sound() });
        manager.Theme = theme;

        manager.PlayOnce(name, source);
        Assert.False(manager.StartPlaying(name, source));
        // Logging is still at its default here, so the same failures must pass without a word.
        Assert.Empty(host.Logs.Messages(LogLevel.Warning));

        manager.logEnabled = true;
        manager.PlayOnce(name, source);
        manager.StartPlaying(name, source);
        manager.StopPlaying(name, source);

        Assert.Empty(host.Audio.Played);
        Assert.Equal(0, manager.SoundsPlayed);
        // OfType<string> drops the nulls, so for "silent" only the warning from StopPlaying
        // remains.
        string?[] expected = [onceWarning, loopWarning, "Selected source is not currently playing anything: speaker"];
        Assert.Equal(expected.OfType<string>(), host.Logs.Messages(LogLevel.Warning));
    }
}
