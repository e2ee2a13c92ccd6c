/*
 * Tests how VFXMapper turns events on the bus into particle effects in a scene. Each test builds a
 * mapper through Map and Mapper, emits on the shared bus and inspects the result through Spawned,
 * the host's log or the pool. The constructor must put the bus into ServiceContainer before a
 * mapper is made. Because that container is shared by the whole process, it is reset before and
 * after each test, and the collection keeps these tests from running beside others that use it.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Tests.Audio;

[Collection(ProcessStatics.Name)]
public sealed class VFXMapperTests : IDisposable
{
    private static readonly Template dust = Effect("Dust");
    private static readonly Template ring = Effect("Ring");

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly DefaultEventSystem bus = new();

    public VFXMapperTests()
    {
        ProcessStatics.Reset();
        ServiceContainer.Shared.events = bus;
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessStatics.Reset();
    }

    [Fact]
    public void An_event_without_a_position_is_logged_and_spawns_nothing()
    {
        Mapper(Map(VelmoraEvents.CharacterLand, dust));

        // A null content is not a SpatialEvent, so there is no position to spawn at; a warning is
        // expected instead of an exception.
        bus.Emit(VelmoraEvents.CharacterLand, null, null);

        Assert.Contains("VFXMapper: event characterLand will be ignored as it is not a SpatialEvent", host.Logs.Messages(LogLevel.Warning));
        Assert.Empty(Spawned(host.Scenes.ActiveScene));
    }

    [Fact]
    public void Two_mappings_of_one_event_spawn_both_effects_once_each_at_the_events_position()
    {
        VFXMapper mapper = Mapper(Map(VelmoraEvents.CharacterQuickLandEnd, dust), Map(VelmoraEvents.CharacterQuickLandEnd, ring));

        bus.Emit(VelmoraEvents.CharacterQuickLandEnd, new SpatialEvent { position = new Vector3(1, 0, 30) }, null);
        // The second event carries the default position. A mapper still listening while disabled
        // would leave four effects, two of them at the origin.
        mapper.Enabled = false;
        bus.Emit(VelmoraEvents.CharacterQuickLandEnd, new SpatialEvent(), null);

        Assert.Equal(["Dust", "Ring"], Spawned(host.Scenes.ActiveScene).Select(e => e.Name));
        Assert.All(Spawned(host.Scenes.ActiveScene), e => Assert.Equal(new Vector3(1, 0, 30), e.Transform.Position));
    }

    [Fact]
    public void Each_mapping_hears_only_its_own_sender()
    {
        var near = new GameObject("near marker");
        var far = new GameObject("far marker");
        Mapper(Map(VelmoraEvents.CharacterMissMarker, dust, near.Transform), Map(VelmoraEvents.CharacterMissMarker, ring, far.Transform));

        // Both mappings listen for the same event, so only the sender can decide between them.
        bus.Emit(VelmoraEvents.CharacterMissMarker, new SpatialEvent(), far.Transform);

        Assert.Equal(["Ring"], Spawned(host.Scenes.ActiveScene).Select(e => e.Name));
    }

    [Fact]
    public void Copies_go_to_the_mappers_scene_while_another_scene_is_active()
    {
        host.Scenes.Register("Track", _ => Mapper(Map(VelmoraEvents.CharacterCrash, dust)));
        host.Scenes.Register("Region", _ => new GameObject("hill"));
        host.Scenes.LoadSceneAsync("Track", LoadSceneMode.Additive);
        host.Scenes.LoadSceneAsync("Region", LoadSceneMode.Additive);
        host.Step(4);
        Scene track = host.Scenes.GetSceneByName("Track")!;
        // Region is made active before the event, so a copy spawned into the active scene by
        // default would end up there and fail both assertions.
        host.Scenes.SetActiveScene(host.Scenes.GetSceneByName("Region")!);

        bus.Emit(VelmoraEvents.CharacterCrash, new SpatialEvent(), null);

        Assert.Single(Spawned(track));
        Assert.Empty(Spawned(host.Scenes.ActiveScene));
    }

    [Fact]
    public void A_started_mapper_readies_copies_of_each_effect_that_are_back_in_the_pool_two_frames_later()
    {
        // Dust is mapped twice, yet the count below is the same as for ring: copies are readied
        // per template, not per mapping.
        Mapper(Map(VelmoraEvents.CharacterLand, dust), Map(VelmoraEvents.CharacterQuickLandEnd, dust), Map(VelmoraEvents.CharacterCrash, ring));
        host.Step(3);

        Assert.Equal(VFXMapper.PrewarmedCopies, host.Engine.Pool.CountParked(dust));
        Assert.Equal(VFXMapper.PrewarmedCopies, host.Engine.Pool.CountParked(ring));
        Assert.Empty(Spawned(host.Scenes.ActiveScene));
    }

    /// <summary>
    /// The ParticleEmitter also marks an object as an effect for Spawned, so each template needs
    /// one on its root.
    /// </summary>
    private static Template Effect(string name) => new(name, root =>
    {
        ParticleEmitter emitter = root.AddComponent<ParticleEmitter>();
        emitter.destroyWhenDone = true;
    });

    /// <summary>
    /// Looks at root objects only; an effect parented to something else would not be counted.
    /// </summary>
    private static List<GameObject> Spawned(Scene scene) => [.. scene.RootObjects.Where(r => r.GetComponent<ParticleEmitter>() is not null)];

    private static VFXMapper.Mapping Map(string eventName, Template template, Transform? sender = null) =>
        new() { Event = eventName, VFXTemplate = template, receiveEventsOnlyFromSender = sender };

    private static VFXMapper Mapper(params VFXMapper.Mapping[] mappings)
    {
        var gameObject = new GameObject("effects");
        // The object stays inactive while the mapper is added and its list filled, so the mapper
        // first becomes active with its mappings in place.
        gameObject.SetActive(false);
        VFXMapper mapper = gameObject.AddComponent<VFXMapper>();
        mapper.mappings = [.. mappings];
        gameObject.SetActive(true);
        return mapper;
    }
}
