/*
 * Checks that AmbienceManager ties looping sounds to named ambience events and plays them on the
 * player object's audio sources. Manager sets up two sounds, "running" and "calm"; tests then
 * switch events through host.Engine.Ambience, and host.Audio.Played lists each start of a clip.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Audio;

public class AmbienceManagerTests
{
    private static readonly AudioClip wind = AudioClip.Tone("wind", Waveform.Noise, 1f, 0.5f);
    private static readonly AudioClip birds = AudioClip.Tone("birds", Waveform.Sine, 1200f, 0.5f);

    [Fact]
    public void A_sound_loops_on_the_player_object_while_its_event_is_on()
    {
        using var host = HeadlessHost.Create();
        AmbienceManager manager = Manager();
        var listener = new GameObject("listener");
        AmbienceEvents events = host.Engine.Ambience;

        // No player is set yet, so there is no object to sound on and nothing may be recorded.
        events.Activate("running");
        host.Step();
        Assert.Empty(host.Audio.Played);
        manager.SetPlayer(listener.Transform);
        events.Activate("running");
        // 30 frames last as long as the 0.5 s clip, so a source still playing with a single record
        // has looped and was not started again.
        host.Step(30);

        AudioSource source = Assert.Single(listener.GetComponentsInChildren<AudioSource>());
        Assert.True(source.IsPlaying);
        Assert.Equal([new AudioPlayRecord("wind", 0.4f, 1f, true, 1)], host.Audio.Played);

        // Stopping and starting are checked without a step in between, so both must take effect
        // within the call.
        events.Deactivate("running");
        Assert.False(source.IsPlaying);
        events.Activate("calm");
        Assert.Equal(["wind", "birds"], host.Audio.Played.Select(p => p.ClipName));
        Assert.True(listener.GetComponentsInChildren<AudioSource>()[1].IsPlaying);
    }

    [Fact]
    public void A_new_player_object_or_a_disabled_manager_stops_the_sound_and_enabling_resumes_it()
    {
        using var host = HeadlessHost.Create();
        AmbienceManager manager = Manager();
        var first = new GameObject("first");
        var second = new GameObject("second");
        manager.SetPlayer(first.Transform);
        host.Engine.Ambience.Activate("running");
        AudioSource firstSource = first.GetComponent<AudioSource>()!;

        manager.SetPlayer(second.Transform);
        // The old source is checked only after a step, when its destruction has gone through.
        host.Step();
        Assert.True(firstSource.IsDestroyed);
        Assert.True(second.GetComponent<AudioSource>()!.IsPlaying);

        manager.Enabled = false;
        Assert.False(second.GetComponent<AudioSource>()!.IsPlaying);
        manager.Enabled = true;
        Assert.True(second.GetComponent<AudioSource>()!.IsPlaying);
        // One start on the first object, one on the second and one on enabling; "running" was
        // activated just once.
        Assert.Equal(3, host.Audio.Played.Count);
    }

    private static AmbienceManager Manager()
    {
        AmbienceManager manager = new GameObject("ambience").AddComponent<AmbienceManager>();
        manager.sounds =
        [
            new AmbienceSound { eventName = "running", clip = wind, volume = 0.4f },
            new AmbienceSound { eventName = "calm", clip = birds },
        ];
        return manager;
    }
}
