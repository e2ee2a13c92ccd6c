/*
 * Checks that SFXStepMapper plays the next sound of its list for each collectible that follows
 * shortly after the last, and returns to the first sound after a pause. The three sounds share the
 * clip name "coin" and differ in pitch, so the recorded pitches tell which step was played.
 */
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Tests.Audio;

[Collection(ProcessStatics.Name)]
public sealed class SFXStepMapperTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly DefaultEventSystem bus = new();

    public SFXStepMapperTests()
    {
        ProcessStatics.Reset();
        ServiceContainer.Shared.events = bus;
        ServiceContainer.Shared.audioManager = new DefaultAudioManager { Theme = SoundFixtures.Theme(("c1", "coin", 1f), ("c2", "coin", 1.5f), ("c3", "coin", 2f)) };
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessStatics.Reset();
    }

    [Fact]
    public void Coins_of_one_string_climb_the_steps_stay_on_the_top_one_and_a_pause_starts_over()
    {
        AudioSource source = SoundFixtures.Source("player");
        SFXStepMapper mapper = source.GameObject.AddComponent<SFXStepMapper>();
        mapper.sounds = ["c1", "c2", "c3"];
        mapper.audioSource = source;
        // Four coins for three steps: the fourth finds no further sound and repeats the top one at
        // pitch 2.
        for (int i = 0; i < 4; i++)
        {
            bus.Emit(VelmoraEvents.CharacterCollectible, null, null);
            host.Advance(0.2);
        }
        // With the 0.2 s from the loop's last pass, the gap grows to 0.7 s. Gaps of 0.2 s keep the
        // string alive, while this one ends it, so the next coin is back at pitch 1.
        host.Advance(0.5);
        bus.Emit(VelmoraEvents.CharacterCollectible, null, null);

        Assert.Equal([1f, 1.5f, 2f, 2f, 1f], host.Audio.Played.Select(p => p.Pitch));
    }
}
