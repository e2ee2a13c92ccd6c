/*
 * Checks that RecordingEventSystem wraps another event system, noting each emit while passing
 * subscriptions, emits and disposals on to it. The test emits several payload types on different
 * frames and compares the text of the records with what a real handler heard.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.UI;

namespace Velmora.Tests.Events;

public class RecordingEventSystemTests
{
    [Fact]
    public void Every_emit_is_recorded_with_its_frame_name_and_payload_and_still_delivered()
    {
        using var host = HeadlessHost.Create();
        var bus = new RecordingEventSystem(new DefaultEventSystem(), host.Time);
        var heard = new List<string>();
        Action<IEvent> handler = e => heard.Add(e.EventName);
        bus.Subscribe(VelmoraEvents.CharacterHitMarker, handler, null);

        host.Step();
        bus.Emit(VelmoraEvents.CharacterJump, null, null);
        bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent { value = 2.5f }, null);
        host.Step(2);
        bus.Emit(VelmoraEvents.CharacterMissMarker, new SpatialEvent { position = new Vector3(1, 0.5f, -3) }, null);
        bus.Emit(VelmoraEvents.CharacterRevives, new ReviveEvent { reviveFor = ReviveFor.Ad }, null);
        // The disposal reaches the wrapped bus, so the next emit is recorded but not heard.
        bus.Dispose(VelmoraEvents.CharacterHitMarker, handler);
        bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent(), null);

        // The leading number is the frame at the time of the emit: 1 after one step, 3 after two
        // more. A null payload leaves only frame and name.
        Assert.Equal(
            [
                "1 characterJump",
                "1 characterHitMarker FloatEvent(value=2.5)",
                "3 characterMissMarker SpatialEvent(position=<1, 0.5, -3>)",
                "3 characterRevives ReviveEvent(reviveFor=Ad)",
                "3 characterHitMarker FloatEvent(value=0)",
            ],
            bus.Records.Select(r => r.ToString()));
        Assert.Equal(["characterHitMarker"], heard);
    }
}
