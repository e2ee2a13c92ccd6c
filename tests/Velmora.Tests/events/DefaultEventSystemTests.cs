/*
 * Checks how DefaultEventSystem delivers events by name. Handlers subscribe with an optional
 * sender filter, Emit writes the event name onto the payload and calls the matching handlers
 * synchronously, and OnEventRx exposes the same bus as an R3 stream. The cases cover payload
 * naming, subscriptions changed while an emit is running, exceptions travelling back to the
 * emitter, and emits that allocate nothing once warmed up. Tests that need game objects, the
 * engine clock or logs create a HeadlessHost first.
 */
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Tests;
using Velmora.Events;

namespace Velmora.Tests.Events;

public class DefaultEventSystemTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the bus and the call list
    /// start empty every time.
    /// </summary>
    private readonly DefaultEventSystem bus = new();
    private readonly List<string> calls = [];

    [Fact]
    public void An_unknown_name_leaves_the_payload_untouched()
    {
        var payload = new FloatEvent { EventName = "before" };
        // Nothing has subscribed to this name, so Emit leaves the payload's EventName alone. Once
        // a name has been subscribed to, Emit stamps it even when no handler remains.
        bus.Emit(VelmoraEvents.CharacterHitMarker, payload, null);
        Assert.Equal("before", payload.EventName);
    }

    [Fact]
    public void A_missing_payload_becomes_a_fresh_base_event_named_after_the_emit()
    {
        IEvent? received = null;
        bus.Subscribe(VelmoraEvents.CharacterFootstep, e => received = e, null);
        bus.Emit(VelmoraEvents.CharacterFootstep, null, null);
        Assert.IsType<BaseEvent>(received);
        Assert.Equal("characterFootstep", received!.EventName);
    }

    [Fact]
    public void A_handler_subscribed_twice_is_called_twice_and_one_dispose_leaves_one()
    {
        bus.Subscribe("a", Record, null);
        bus.Subscribe("a", Record, null);
        bus.Emit("a", null, null);
        // Removes one of the two equal registrations, so the emits make 2 + 1 = 3 calls.
        bus.Dispose("a", Record);
        bus.Emit("a", null, null);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void After_every_dispose_the_name_is_still_set_on_the_payload()
    {
        bus.Subscribe("a", Record, null);
        bus.Dispose("a", Record);
        var payload = new BaseEvent();
        bus.Emit("a", payload, null);
        Assert.Equal("a", payload.EventName);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_sender_filter_selects_its_sender_until_the_sender_is_destroyed()
    {
        using var host = HeadlessHost.Create();
        var marker = new GameObject("marker");
        var other = new GameObject("other");
        // The filter is a Transform and is compared with the sender given to Emit: other is
        // skipped and marker gets through, giving one call. After marker is destroyed and the host
        // has stepped, the subscription remains but no longer filters, so an emit from other
        // raises the count to 2.
        bus.Subscribe("hit", Record, marker.Transform);

        bus.Emit("hit", null, other.Transform);
        bus.Emit("hit", null, marker.Transform);
        Assert.Single(calls);

        GameObject.Destroy(marker);
        host.Step();
        bus.Emit("hit", null, other.Transform);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_filter_that_is_not_an_engine_object_is_refused()
    {
        Assert.Throws<ArgumentException>(() => bus.Subscribe("a", Record, "not an object"));
    }

    [Fact]
    public void A_handler_subscribed_during_an_emit_is_first_called_by_the_next_emit()
    {
        bus.Subscribe("a", _ =>
        {
            calls.Add("first");
            // Runs on each emit, so every pass adds one more late handler. The second emit calls
            // only the one added by the first; the one it adds itself would wait for a third.
            bus.Subscribe("a", _ => calls.Add("late"), null);
        }, null);
        bus.Emit("a", null, null);
        Assert.Equal(["first"], calls);
        bus.Emit("a", null, null);
        Assert.Equal(["first", "first", "late"], calls);
    }

    [Fact]
    public void A_handler_disposed_during_an_emit_is_still_called_by_that_emit()
    {
        bus.Subscribe("a", _ =>
        {
            calls.Add("first");
            // The running emit keeps the list it started with, so Record still adds "a" once. In
            // the second emit Record is already gone, and disposing it again has no effect.
            bus.Dispose("a", Record);
        }, null);
        bus.Subscribe("a", Record, null);
        bus.Emit("a", null, null);
        bus.Emit("a", null, null);
        Assert.Equal(["first", "a", "first"], calls);
    }

    [Fact]
    public void Changes_inside_a_nested_emit_of_the_same_name_leave_each_emit_its_own_list()
    {
        // Steers the two handlers: the first handler sets it around its inner emit, so entries
        // made there carry the "(nested)" suffix and the recursion stops after one level.
        bool nested = false;
        Action<IEvent> third = _ => calls.Add("third");
        bus.Subscribe("a", _ =>
        {
            calls.Add(nested ? "first (nested)" : "first");
            if (nested)
            {
                return;
            }
            nested = true;
            bus.Dispose("a", third);
            // The inner emit starts after third was removed, so it runs first and second only;
            // fifth, added during it, is not called yet. The outer emit then goes on with its own
            // list and still reaches third.
            bus.Emit("a", null, null);
            bus.Subscribe("a", _ => calls.Add("fourth"), null);
            nested = false;
        }, null);
        bus.Subscribe("a", _ =>
        {
            calls.Add(nested ? "second (nested)" : "second");
            if (nested)
            {
                bus.Dispose("a", third);
                bus.Subscribe("a", _ => calls.Add("fifth"), null);
            }
        }, null);
        bus.Subscribe("a", third, null);

        bus.Emit("a", null, null);
        Assert.Equal(["first", "first (nested)", "second (nested)", "second", "third"], calls);
        calls.Clear();
        // Set by hand so that the first handler returns early and this emit only shows the list
        // left behind: first, second, fifth, fourth. Fifth precedes fourth because it was added
        // inside the inner emit, before that emit returned.
        nested = true;
        bus.Emit("a", null, null);
        Assert.Equal(["first (nested)", "second (nested)", "fifth", "fourth"], calls);
    }

    [Fact]
    public void Handlers_switched_during_emits_allocate_nothing_once_the_lists_have_grown()
    {
        using var host = HeadlessHost.Create();
        int heard = 0;
        // Both delegates are kept in locals so that switching them inside the handler creates no
        // new delegate, which would count as allocation.
        Action<IEvent> left = _ => heard++;
        Action<IEvent> right = _ => heard++;
        bool onLeft = true;
        bus.Subscribe("hit", _ =>
        {
            // As a rung hands over to the next one on the hit that fills it.
            bus.Dispose("hit", onLeft ? left : right);
            bus.Subscribe("hit", onLeft ? right : left, null);
            onLeft = !onLeft;
        }, null);
        bus.Subscribe("hit", left, null);
        var payload = new FloatEvent();
        // Two warm-up emits run the switch in both directions, left to right and back, so the
        // lists reach their full size before measuring.
        bus.Emit("hit", payload, null);
        bus.Emit("hit", payload, null);

        const int emits = 100;
        long before = ThreadAllocations.Start();
        for (int i = 0; i < emits; i++)
        {
            bus.Emit("hit", payload, null);
        }
        // Read before the assertions, whose own allocations would otherwise be counted. The
        // counter covers the current thread only, which suffices because handlers run inside Emit.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each emit reaches exactly one of left and right, the one subscribed when it began, hence
        // 100 measured calls plus 2 from the warm-up.
        Assert.Equal(emits + 2, heard);
        Assert.True(bytes == 0, $"{bytes / (double)emits} bytes per emit");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void A_warmed_emit_allocates_nothing(int subscribers, bool filtered)
    {
        using var host = HeadlessHost.Create();
        var sender = new GameObject("sender");
        int heard = 0;
        for (int i = 0; i < subscribers; i++)
        {
            // Here the filter is the GameObject itself, the same object passed to Emit, so
            // filtered handlers match too and the expected count does not depend on the flag.
            bus.Subscribe("step", _ => heard++, filtered ? sender : null);
        }
        var payload = new SpatialEvent();
        bus.Emit("step", payload, sender);

        const int emits = 100;
        long before = ThreadAllocations.Start();
        for (int i = 0; i < emits; i++)
        {
            bus.Emit("step", payload, sender);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The warm-up emit counts as well: four subscribers give 101 * 4 = 404 calls.
        Assert.Equal((emits + 1) * subscribers, heard);
        Assert.True(bytes == 0, $"{bytes / (double)emits} bytes per emit");
    }

    [Fact]
    public void A_throwing_handler_stops_the_emit_and_reaches_the_emitter()
    {
        bus.Subscribe("a", _ => calls.Add("before"), null);
        bus.Subscribe("a", _ => throw new InvalidOperationException("boom"), null);
        bus.Subscribe("a", _ => calls.Add("after"), null);
        Assert.Throws<InvalidOperationException>(() => bus.Emit("a", null, null));
        Assert.Equal(["before"], calls);
    }

    /// <summary>
    /// R3 normally hands an exception thrown in a subscriber to its error handling instead of the
    /// caller. These cases require it to come out of Emit with its message intact, to skip the
    /// handlers after it, and to leave no error in the host's log, whether it is thrown directly,
    /// behind operators, or by a subscriber of "b" reached through an emit inside "a".
    /// </summary>
    [Theory]
    [InlineData("direct")]
    [InlineData("through operators")]
    [InlineData("from a nested emit")]
    public void A_throwing_stream_subscriber_stops_the_emit_and_reaches_the_emitter(string path)
    {
        using var host = HeadlessHost.Create();
        bus.Subscribe("a", _ => calls.Add("before"), null);
        using IDisposable throwing = path switch
        {
            "direct" => bus.OnEventRx("a").Subscribe(_ => throw new InvalidOperationException("boom")),
            "through operators" => bus.OnEventRx("a").Where(_ => true).Select(e => e.EventName).Subscribe(_ => throw new InvalidOperationException("boom")),
            _ => bus.OnEventRx("a").Subscribe(_ => bus.Emit("b", null, null)),
        };
        using IDisposable inner = bus.OnEventRx("b").Subscribe(_ => throw new InvalidOperationException("boom"));
        bus.Subscribe("a", _ => calls.Add("after"), null);

        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => bus.Emit("a", null, null));

        Assert.Equal("boom", thrown.Message);
        Assert.Equal(["before"], calls);
        Assert.Empty(host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_event_stream_subscribes_per_subscription_and_disposes_its_own_handler()
    {
        var first = new List<string>();
        var second = new List<string>();
        // Each Subscribe on a stream registers its own bus handler, so disposing one leaves two
        // listening: one entry against two.
        IDisposable one = bus.OnEventRx("a").Subscribe(e => first.Add(e.EventName));
        using IDisposable two = bus.OnEventRx("a").Subscribe(e => second.Add(e.EventName));
        bus.Emit("a", null, null);
        one.Dispose();
        bus.Emit("a", null, null);
        Assert.Equal(["a"], first);
        Assert.Equal(["a", "a"], second);
    }

    /// <summary>
    /// Reads the name Emit has written to the payload. Passing Record as a method group creates a
    /// new delegate each time, but delegates with the same target and method are equal, which lets
    /// Dispose find the registration.
    /// </summary>
    private void Record(IEvent e) => calls.Add(e.EventName);
}
