/*
 * Checks how SFXMapper turns events on the event system into sounds. Each mapping names an event,
 * a sound, a mode and, if wanted, the one sender it listens to. The constructor puts a fresh event
 * system and audio manager into the shared container, and the Mapper helper then builds a
 * component that finds them when it is activated. The tests emit events on bus and read what the
 * host has played.
 */
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.Services;
using static Velmora.Audio.SFXMapper;

namespace Velmora.Tests.Audio;

/// <summary>
/// The container is process-wide, so the collection keeps tests that replace its services from
/// running side by side.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class SFXMapperTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly DefaultEventSystem bus = new();
    private readonly DefaultAudioManager audio = new() { Theme = SoundFixtures.Theme(("hop", "hop", 1f), ("hum", "hum", 1f), ("thud", "thud", 1f)) };

    public SFXMapperTests()
    {
        // Must run before the two assignments, or it would wipe the services they register.
        ProcessStatics.Reset();
        ServiceContainer.Shared.events = bus;
        ServiceContainer.Shared.audioManager = audio;
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessStatics.Reset();
    }

    [Fact]
    public void Each_mode_plays_starts_or_stops_on_the_mappers_source()
    {
        SFXMapper mapper = Mapper(
            Map(VelmoraEvents.CharacterJump, "hop", Mode.SingleShot),
            Map(VelmoraEvents.CharacterQuickLandBegin, "hum", Mode.Play),
            Map(VelmoraEvents.CharacterQuickLandEnd, "hum", Mode.Stop));

        bus.Emit(VelmoraEvents.CharacterJump, null, null);
        bus.Emit(VelmoraEvents.CharacterQuickLandBegin, null, null);
        // Checked between the two events, since the source is silent again after the end event and
        // the final state alone could not show that the loop ever ran.
        Assert.True(mapper.audioSource!.IsPlaying);
        bus.Emit(VelmoraEvents.CharacterQuickLandEnd, null, null);

        Assert.False(mapper.audioSource.IsPlaying);
        Assert.Equal([("hop", false), ("hum", true)], host.Audio.Played.Select(p => (p.ClipName, p.Loop)));
        // The stop has to free the source in the manager as well, not just silence it.
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void A_stop_mapping_on_a_source_without_a_loop_and_an_unknown_mode_do_nothing()
    {
        // The cast 7 matches none of the modes used in these tests. "hop" does exist in the theme,
        // so the silence is due to the mode and not to a missing sound.
        SFXMapper mapper = Mapper(Map(VelmoraEvents.CharacterLand, "hum", Mode.Stop), Map(VelmoraEvents.CharacterFart, "hop", (Mode)7));

        bus.Emit(VelmoraEvents.CharacterLand, null, null);
        bus.Emit(VelmoraEvents.CharacterFart, null, null);

        Assert.Empty(host.Audio.Played);
        Assert.False(mapper.audioSource!.IsPlaying);
    }

    [Fact]
    public void An_event_listed_twice_is_heard_once_with_its_later_sound()
    {
        // The mappings share one event name, and the later one replaces the earlier. Playing both
        // would put "hop" in the list too.
        Mapper(Map(VelmoraEvents.CharacterLand, "hop", Mode.SingleShot), Map(VelmoraEvents.CharacterLand, "thud", Mode.SingleShot));

        bus.Emit(VelmoraEvents.CharacterLand, null, null);

        Assert.Equal(["thud"], host.Audio.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void A_disabled_mapper_is_silent_and_a_sender_filter_lets_only_its_sender_through()
    {
        var marker = new GameObject("marker");
        SFXMapper mapper = Mapper(Map(VelmoraEvents.CharacterMissMarker, "thud", Mode.SingleShot, marker.Transform));

        // The third argument of Emit is the sender, which is compared with the mapping's
        // Transform. This one differs from the marker, so nothing plays.
        bus.Emit(VelmoraEvents.CharacterMissMarker, null, new GameObject("other marker").Transform);
        bus.Emit(VelmoraEvents.CharacterMissMarker, null, marker.Transform);
        // Disabling must stop the listening and enabling must take it up again once. Of the four
        // events, the second and the fourth are heard, which gives the 2 below; a doubled
        // subscription would give 3.
        mapper.Enabled = false;
        bus.Emit(VelmoraEvents.CharacterMissMarker, null, marker.Transform);
        mapper.Enabled = true;
        bus.Emit(VelmoraEvents.CharacterMissMarker, null, marker.Transform);

        Assert.Equal(2, host.Audio.Played.Count);
    }

    /// <summary>
    /// Leaving sender at null means no filter: the tests above emit with a null sender and are
    /// heard.
    /// </summary>
    private static Mapping Map(string eventName, string sound, Mode mode, Transform? sender = null) =>
        new() { Event = eventName, Sound = sound, Mode = mode, receiveEventsOnlyFromSender = sender };

    private static SFXMapper Mapper(params Mapping[] mappings)
    {
        var gameObject = new GameObject("mapper");
        // Activation comes last, so the mapper starts listening only when its mappings and its
        // source are set.
        gameObject.SetActive(false);
        SFXMapper mapper = gameObject.AddComponent<SFXMapper>();
        mapper.mappings = [.. mappings];
        mapper.audioSource = gameObject.AddComponent<AudioSource>();
        gameObject.SetActive(true);
        return mapper;
    }
}
