/*
 * Checks how VoiceLimiter, reached through host.Engine.Audio, keeps the number of voices within
 * MaxVoices. The first test overfills it with one-shots beside a loop, the second shows that ended
 * voices make room and that loops are not pushed out. Both clips last 1 s, so voices end only when
 * a test advances the time.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Audio;

public class VoiceLimiterTests
{
    private static readonly AudioClip shot = AudioClip.Tone("shot", Waveform.Sine, 440f, 1f);
    private static readonly AudioClip hum = AudioClip.Tone("hum", Waveform.Sine, 110f, 1f);

    [Fact]
    public void A_play_beyond_the_limit_stops_the_oldest_one_shot_and_spares_loops()
    {
        using var host = HeadlessHost.Create();
        IAudioBackend audio = host.Engine.Audio;
        AudioVoice loop = audio.Play(hum, 1f, 1f, loop: true);
        var shots = new List<AudioVoice>();
        for (int i = 0; i < VoiceLimiter.MaxVoices - 1; i++)
        {
            shots.Add(audio.Play(shot, 1f, 1f, loop: false));
        }
        // A paused voice keeps its place although it is not sounding.
        audio.Pause(shots[1]);
        // The loop and the shots already fill the limit, so this play pushes out shots[0], and the
        // next one takes the place of the paused shots[1].
        audio.Play(shot, 1f, 1f, loop: false);

        AudioVoice extra = audio.Play(shot, 1f, 1f, loop: false);

        Assert.True(audio.IsPlaying(loop));
        Assert.True(audio.IsPlaying(extra));
        Assert.False(audio.IsPlaying(shots[0]));
        // Resuming tells a paused voice from a stopped one: shots[1] stays silent because its
        // place was taken.
        audio.Resume(shots[1]);
        Assert.False(audio.IsPlaying(shots[1]));
        Assert.True(shots.Skip(2).All(audio.IsPlaying));
        Assert.Equal(VoiceLimiter.MaxVoices, ((VoiceLimiter)audio).VoiceCount);
    }

    [Fact]
    public void Ended_voices_free_their_place_and_a_full_set_of_loops_refuses_the_next_sound()
    {
        using var host = HeadlessHost.Create();
        IAudioBackend audio = host.Engine.Audio;
        for (int i = 0; i < VoiceLimiter.MaxVoices; i++)
        {
            audio.Play(shot, 1f, 1f, loop: false);
        }
        // 1.1 s outlasts the 1 s clips, so all places are free again and each loop below gets one.
        host.Advance(1.1);
        var loops = new List<AudioVoice>();
        for (int i = 0; i < VoiceLimiter.MaxVoices; i++)
        {
            loops.Add(audio.Play(hum, 1f, 1f, loop: true));
        }

        // With no one-shot left to stop, the new sound is refused: the caller gets a voice that is
        // none, and a warning is logged.
        Assert.True(audio.Play(shot, 1f, 1f, loop: false).IsNone);
        Assert.True(loops.All(audio.IsPlaying));
        Assert.Contains($"All {VoiceLimiter.MaxVoices} voices are loops; 'shot' does not play.", host.Logs.Messages(LogLevel.Warning));
        // A single freed place is enough for the next one-shot to play.
        audio.Stop(loops[5]);
        Assert.True(audio.IsPlaying(audio.Play(shot, 1f, 1f, loop: false)));
    }
}
