/*
 * Checks AudioSource against the silent backend, which records plays in host.Audio.Played and ends
 * them as the host's time passes. Spawn returns a source whose clip already started on activation,
 * so the records and frame counts of the tests include that first play. Steps are 1/60 s, which
 * makes the 0.5 s clip last 30 frames at pitch 1.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip halfSecond = AudioClip.Tone("beep", Waveform.Sine, 440f, 0.5f);
    private static readonly AudioClip coin = AudioClip.Tone("coin", Waveform.Square, 880f, 0.1f);

    [Fact]
    public void The_silent_backend_records_every_play_with_its_settings_and_frame()
    {
        using var host = HeadlessHost.Create();
        host.Step(3);
        AudioSource source = Spawn(halfSecond, loop: true);
        source.volume = 0.5f;
        source.pitch = 1.5f;
        source.Play();
        source.PlayOneShot(coin, 0.5f);

        // The first record comes from Spawn, before volume and pitch were changed. The one-shot
        // multiplies its own volume by the source's, 0.5 x 0.5 = 0.25, and takes over the pitch of
        // 1.5.
        Assert.Equal(
            [new AudioPlayRecord("beep", 1f, 1f, true, 3), new AudioPlayRecord("beep", 0.5f, 1.5f, true, 3), new AudioPlayRecord("coin", 0.25f, 1.5f, false, 3)],
            host.Audio.Played);
    }

    /// <summary>
    /// The frame bounds lie one on each side of the exact end: 30 frames at pitch 1, 15 at pitch 2
    /// and 60 at 0.5. Time scale 0 changes nothing, since clips run in real time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 29, 31)]
    [InlineData(2f, 1f, 14, 16)]
    [InlineData(0.5f, 1f, 59, 61)]
    [InlineData(1f, 0f, 29, 31)]
    public void A_clip_plays_for_its_length_over_its_pitch_in_real_time(float pitch, float timeScale, int stillPlayingAt, int endedBy)
    {
        using var host = HeadlessHost.Create();
        host.Time.TimeScale = timeScale;
        AudioSource source = Spawn(halfSecond, loop: false);
        source.pitch = pitch;
        source.Play();

        host.Step(stillPlayingAt);
        Assert.True(source.IsPlaying);
        host.Step(endedBy - stillPlayingAt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_until_stopped_and_one_shots_leave_it_alone()
    {
        using var host = HeadlessHost.Create();
        AudioSource source = Spawn(coin, loop: true);
        for (int i = 0; i < 5; i++)
        {
            source.PlayOneShot(halfSecond);
            // Five rounds of 12 frames make one second, ten times the length of the looping clip.
            host.Step(12);
        }
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        // One play on activation plus five one-shots; the repeats of the loop add no records.
        Assert.Equal(6, host.Audio.Played.Count);
    }

    [Fact]
    public void A_one_shot_with_its_own_pitch_leaves_the_source_and_its_main_clip_at_theirs()
    {
        using var host = HeadlessHost.Create();
        AudioSource source = Spawn(halfSecond, loop: false);
        source.PlayOneShot(coin, 0.5f, 2f);

        // At the one-shot's pitch of 2 the main clip would have ended after 15 frames, so playing
        // at 29 shows it kept its own.
        host.Step(29);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.pitch);
        Assert.Equal(new AudioPlayRecord("coin", 0.5f, 2f, false, 0), host.Audio.Played[^1]);
    }

    [Fact]
    public void A_paused_clip_keeps_its_place_and_a_disabled_source_falls_silent()
    {
        using var host = HeadlessHost.Create();
        AudioSource source = Spawn(halfSecond, loop: false);
        host.Step(20);
        source.Pause();
        host.Step(120);
        Assert.False(source.IsPlaying);

        // Play goes on from the pause: 20 + 9 = 29 frames leave the clip sounding, and two more
        // end it. A restart would still be playing then.
        source.Play();
        host.Step(9);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    private static AudioSource Spawn(AudioClip clip, bool loop)
    {
        var speaker = new GameObject("speaker");
        // The object stays inactive until clip and loop are set, because activation starts the
        // clip with the settings it finds.
        speaker.SetActive(false);
        AudioSource source = speaker.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        speaker.SetActive(true);
        return source;
    }
}
