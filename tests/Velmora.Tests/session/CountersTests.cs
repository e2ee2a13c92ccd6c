/*
 * Checks the per-run counters: distance, coins, points, markers and revives. Distance and points
 * are read from a bare player object that the tests move by hand, while markers and revives are
 * fed by emitting on a private bus. The tests pin down what switching on and off means for a
 * counter, including a repeated Enable, and that switching does not allocate. The host is stepped
 * only where the engine has to finish a destroy.
 */
using System.Numerics;
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tests;
using Velmora.Events;
using Velmora.Services;
using Velmora.UI;

namespace Velmora.Tests.Session;

public sealed class CountersTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly DefaultEventSystem bus = new();
    private readonly GameObject player;

    public CountersTests()
    {
        player = new GameObject("Player", host.Engine);
        // Starting away from the origin shows that distance is measured from the begin point and
        // not from zero.
        player.Transform.Position = new Vector3(1, 0.5f, 2);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(nameof(MarkerCounter))]
    [InlineData(nameof(RevivesCounter))]
    public void Switching_a_counter_on_and_off_for_each_run_allocates_nothing_once_warmed(string kind)
    {
        IActivable counter = kind == nameof(MarkerCounter) ? new MarkerCounter(bus) : new RevivesCounter(bus);
        // This first round lets one-time allocations happen before the measurement, so the twenty
        // rounds below show only the repeating cost.
        counter.Enable();
        counter.Disable();

        long before = ThreadAllocations.Start();
        for (int run = 0; run < 20; run++)
        {
            counter.Enable();
            counter.Disable();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / 20.0} bytes per run");
    }

    [Fact]
    public void Distance_ignores_height_and_points_add_ten_per_coin()
    {
        var distance = new DistanceCounter(player);
        var coins = new CoinsCounter();
        var points = new PointsCounter(distance, coins);
        distance.Enable();

        player.Transform.Position += new Vector3(3, 4, 30);
        for (int i = 0; i < 3; i++)
        {
            coins.Collect();
        }

        // The move is 3 across and 30 ahead, so the distance is the root of 9 + 900, about 30.15;
        // the climb of 4 is left out. Points drop the fraction: 30 + 3 * 10 = 60.
        Assert.Equal(MathF.Sqrt(909), distance.Distance);
        Assert.Equal(60, points.Points);
    }

    [Fact]
    public void Enabling_twice_keeps_the_first_begin_point_and_a_later_enable_takes_a_new_one()
    {
        var distance = new DistanceCounter(player);
        distance.Enable();
        player.Transform.Position += new Vector3(0, 0, 5);
        // Enabling while already enabled must not move the begin point; if it did, the distance
        // below would be 5 and not 10.
        distance.Enable();
        player.Transform.Position += new Vector3(0, 0, 5);
        Assert.Equal(10, distance.Distance);

        distance.Disable();
        Assert.Equal(10, distance.Distance);
        distance.Enable();
        Assert.Equal(0, distance.Distance);
    }

    [Fact]
    public void Distance_runs_on_unbroken_when_the_world_moves_back_towards_its_origin()
    {
        var distance = new DistanceCounter(player);
        player.Transform.Position = new Vector3(0, 0, 10);
        distance.Enable();
        player.Transform.Position += new Vector3(0, 0, 20000);

        // The shift moves the player from z 20010 to 10, so the counter has to move its begin
        // point along or the distance would collapse. After 2.5 more and a second shift the total
        // is 20002.5, a value a float holds exactly.
        host.Engine.Origin.Shift(new Vector3(0, 0, -20000));
        Assert.Equal(20000, distance.Distance);
        player.Transform.Position += new Vector3(0, 0, 2.5f);
        host.Engine.Origin.Shift(new Vector3(0, 0, -5));

        Assert.Equal(20002.5f, distance.Distance);
        distance.Enable();
        Assert.Equal(20002.5f, distance.Distance);
    }

    [Fact]
    public void A_destroyed_player_has_run_nowhere_so_only_coins_are_worth_points()
    {
        var distance = new DistanceCounter(player);
        var coins = new CoinsCounter();
        var points = new PointsCounter(distance, coins);
        distance.Enable();
        player.Transform.Position += new Vector3(0, 0, 50);
        coins.Collect();

        GameObject.Destroy(player);
        // The step lets the destroy take effect before the distance is read; the 50 units already
        // run then count as 0.
        host.Step();

        Assert.Equal(0, distance.Distance);
        Assert.Equal(10, points.Points);
    }

    [Fact]
    public void Coins_count_and_notify_even_while_disabled()
    {
        var coins = new CoinsCounter();
        int notified = 0;
        using IDisposable subscription = coins.onCollect.Subscribe(_ => notified++);
        coins.Collect();
        coins.Enable();
        coins.Collect();
        Assert.Equal((2, 2), (coins.Coins, notified));
    }

    [Fact]
    public void Markers_count_hits_and_misses_only_while_enabled()
    {
        var markers = new MarkerCounter(bus);
        bus.Emit(VelmoraEvents.CharacterHitMarker, null, null);
        markers.Enable();
        // A second Enable must not subscribe again, or the one hit below would count twice. Hits
        // also add to the total, so one hit and two misses give 1 and 3.
        markers.Enable();
        bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent { value = 3 }, null);
        bus.Emit(VelmoraEvents.CharacterMissMarker, null, null);
        bus.Emit(VelmoraEvents.CharacterMissMarker, null, null);
        markers.Disable();
        bus.Emit(VelmoraEvents.CharacterHitMarker, null, null);
        bus.Emit(VelmoraEvents.CharacterMissMarker, null, null);

        Assert.Equal((1, 3), (markers.HitMarkers, markers.TotalMarkers));
    }

    [Fact]
    public void Revives_keep_only_revive_payloads_in_order()
    {
        var revives = new RevivesCounter(bus);
        revives.Enable();
        var byCoins = new ReviveEvent { reviveFor = ReviveFor.Coins };
        bus.Emit(VelmoraEvents.CharacterRevives, byCoins, null);
        // A payload of another type on the same event is ignored, not stored as an empty entry.
        bus.Emit(VelmoraEvents.CharacterRevives, new BaseEvent(), null);
        revives.Disable();
        bus.Emit(VelmoraEvents.CharacterRevives, new ReviveEvent { reviveFor = ReviveFor.Ad }, null);

        Assert.Same(byCoins, Assert.Single(revives.Revives));
    }
}
