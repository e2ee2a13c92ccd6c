/*
 * Tests the components that turn bus events, UI sends and animation events into reactions on game
 * objects. Each test runs on its own headless host and places a fresh DefaultEventSystem in the
 * shared ServiceContainer. Bus listeners attach once the container's dependency task is resolved,
 * so tests resolve it before activating a listener, or later on purpose. Reactions are wired by
 * method name and recorded as strings, so their order can be asserted.
 */
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;
using Velmora.Utils;

namespace Velmora.Tests.Events;

/// <summary>
/// The tests change process-wide state, and xUnit does not run tests of the same collection in
/// parallel with each other.
/// </summary>
[Collection(GameState.Name)]
public sealed class ListenerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly DefaultEventSystem bus = new();

    public ListenerTests()
    {
        // The host already exists here, because field initializers run before the constructor
        // body. The reset precedes the assignment so that the container ends up holding this
        // test's bus. Services are not announced as ready; each test that needs them resolves the
        // task itself.
        GameState.Reset();
        ServiceContainer.Shared.events = bus;
    }

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    /// <summary>
    /// Target for listeners, which find these methods by name; each call leaves a word in the list.
    /// </summary>
    private sealed class Reactions : Behaviour
    {
        public List<string> seen = [];

        public void Low() => seen.Add("low");

        public void Mid() => seen.Add("mid");

        public void Wide() => seen.Add("wide");
    }

    /// <summary>
    /// A range includes its minimum and excludes its maximum: 5 falls outside 0 to 5 but inside 5
    /// to 10 and 5 to 20, 4.99 matches only the first, and 20 matches none.
    /// </summary>
    [Theory]
    [InlineData(7f, "mid,wide")]
    [InlineData(5f, "mid,wide")]
    [InlineData(4.99f, "low")]
    [InlineData(20f, "")]
    public void Marker_hits_react_in_every_matching_range_in_list_order(float distance, string expected)
    {
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        var (listener, reactions) = MarkerListener((0, 5, "Low"), (5, 10, "Mid"), (5, 20, "Wide"));
        listener.GameObject.SetActive(true);

        bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent { value = distance }, null);

        Assert.Equal(expected, string.Join(",", reactions.seen));
    }

    [Fact]
    public void A_range_with_min_above_max_warns_on_enable_and_never_matches()
    {
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        var (listener, reactions) = MarkerListener((10, 2, "Low"));
        listener.GameObject.SetActive(true);
        // The value lies between the swapped bounds, so a match would show that the listener had
        // reordered them; 5 is not at least 10, so nothing reacts.
        bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent { value = 5 }, null);

        Assert.Contains("Markers listener min [10] is larger than max [2]", host.Logs.Messages(LogLevel.Warning));
        Assert.Empty(reactions.seen);
    }

    [Fact]
    public void A_payload_that_is_not_a_float_event_is_logged_and_ignored()
    {
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        var (listener, reactions) = MarkerListener((0, 100, "Low"));
        // Points the listener at an event that is emitted here with a SpatialEvent. The range 0 to
        // 100 is wide, so the payload type is what keeps the reaction from running.
        listener.Event = VelmoraEvents.CharacterJump;
        listener.GameObject.SetActive(true);
        bus.Emit(VelmoraEvents.CharacterJump, new SpatialEvent(), null);

        Assert.Contains("Markers has triggered an Event: characterJump. Expected Type was FloatEvent, received type is Velmora.Events.SpatialEvent", host.Logs.Messages(LogLevel.Error));
        Assert.Empty(reactions.seen);
    }

    [Fact]
    public void A_listener_enabled_before_the_services_hears_its_event_once_they_are_ready()
    {
        var reactions = new GameObject("reactions").AddComponent<Reactions>();
        var listener = new GameObject("listener").AddComponent<VelmoraEventListener>();
        listener.Event = VelmoraEvents.CharacterLand;
        listener.OnEvent.AddListener(reactions, nameof(Reactions.Low));
        // Emitted before the services are ready, so this event is lost and not replayed later; the
        // single "low" comes from the second emit.
        bus.Emit(VelmoraEvents.CharacterLand, null, null);

        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        bus.Emit(VelmoraEvents.CharacterLand, null, null);

        Assert.Equal(["low"], reactions.seen);
    }

    [Fact]
    public void A_listener_enabled_and_disabled_before_the_services_stays_unsubscribed()
    {
        var reactions = new GameObject("reactions").AddComponent<Reactions>();
        var listener = new GameObject("listener").AddComponent<VelmoraEventListener>();
        listener.Event = VelmoraEvents.CharacterLand;
        listener.OnEvent.AddListener(reactions, nameof(Reactions.Low));
        listener.Enabled = false;

        // Resolving while the listener is disabled must not subscribe it, which the next emit
        // checks. Enabling and disabling it afterwards must leave no subscription either, which
        // the last emit checks.
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        bus.Emit(VelmoraEvents.CharacterLand, null, null);
        listener.Enabled = true;
        listener.Enabled = false;
        bus.Emit(VelmoraEvents.CharacterLand, null, null);

        Assert.Empty(reactions.seen);
    }

    [Fact]
    public void The_listener_offers_the_catalogue_names()
    {
        Assert.Contains(("CharacterHitMarker", "characterHitMarker"), VelmoraEventListener.EventNames);
        // Pins the size of the catalogue, so adding or removing an event name means updating this
        // number.
        Assert.Equal(12, VelmoraEventListener.EventNames.Count);
    }

    [Fact]
    public void A_sender_enabled_twice_sends_its_message_twice_after_its_real_time_delay()
    {
        var sent = new List<long>();
        using IDisposable subscription = host.Engine.UIEvents.Subscribe("Hello", () => sent.Add(host.Time.FrameCount));
        var gameObject = new GameObject("sender");
        // Kept inactive while the fields are filled in, so that the first activation already sees
        // the message and delay.
        gameObject.SetActive(false);
        UIGameEventSender sender = gameObject.AddComponent<UIGameEventSender>();
        sender.eventToSend = "Hello";
        sender.delay = 0.09f;
        // Stops scaled time, so only a delay measured in real time can elapse. At 60 steps per
        // second, five steps make about 0.083 s, short of 0.09, and the sixth makes 0.1.
        host.Time.TimeScale = 0;

        gameObject.SetActive(true);
        gameObject.SetActive(false);
        gameObject.SetActive(true);
        host.Step(5);
        Assert.Empty(sent);
        host.Step();
        // Both sends arrive on frame 6: deactivating the object in between does not cancel the
        // first one, and each activation queues its own.
        Assert.Equal([6L, 6L], sent);
    }

    [Fact]
    public void An_animation_listener_reacts_to_its_own_event_of_a_playing_animator_state_only()
    {
        var reactions = new GameObject("reactions").AddComponent<Reactions>();
        var character = new GameObject("character");
        Animator animator = character.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            layers =
            [
                new AnimatorLayer
                {
                    states = [new AnimatorState { name = "Run", length = 0.5f, events = [new("Jump", 0.25f), new("Footstep", 0.5f)] }],
                },
            ],
        };
        AnimationEventListener listener = character.AddComponent<AnimationEventListener>();
        // The animator also passes the "Jump" event, which must not react because its name
        // differs.
        listener.eventName = "Footstep";
        listener.OnAnimationEvent.AddListener(reactions, nameof(Reactions.Mid));

        // One second of a half-second cycle crosses the footstep twice.
        host.Step(60);

        Assert.Equal(["mid", "mid"], reactions.seen);
    }

    /// <summary>
    /// Returns the listener on an inactive object with its ranges in argument order. Callers
    /// activate it themselves, after any further setup, because range checks and subscription
    /// happen on enabling.
    /// </summary>
    private (MarkerHitEventListener Listener, Reactions Reactions) MarkerListener(params (float Min, float Max, string Method)[] ranges)
    {
        var reactions = new GameObject("reactions").AddComponent<Reactions>();
        var gameObject = new GameObject("Markers");
        gameObject.SetActive(false);
        MarkerHitEventListener listener = gameObject.AddComponent<MarkerHitEventListener>();
        foreach ((float min, float max, string method) in ranges)
        {
            var record = new MarkerHitListener { markerHitTriggerMin = min, markerHitTriggerMax = max };
            record.OnEvent.AddListener(reactions, method);
            listener.Listeners.Add(record);
        }
        return (listener, reactions);
    }
}
