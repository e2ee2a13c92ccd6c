/*
 * Drives the player's controller through a PlayerScene and checks its rules for jump and
 * quick-landing requests, obstacle contacts, death, revival and collecting. Requests such as Jump
 * and Land are made between steps and show their effect only once the host has stepped. Bus
 * events, listeners and the test collectible write to one shared log, so their order can be
 * compared across sources. Death leads to Revive, which starts a spell of immortality during which
 * collisions with obstacles and coins are switched off.
 */
using System.Numerics;
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Events;

namespace Velmora.Tests.Character;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so tests that
/// share this name take turns.
/// </summary>
[Collection(GameState.Name)]
public sealed class ThirdPersonCharacterControllerGUITests
{
    [Fact]
    public void A_jump_asked_for_while_dead_or_before_the_run_is_dropped()
    {
        using var scene = new PlayerScene();
        scene.Obstacle(frontZ: 3f);
        scene.Host.StepUntil(() => scene.Controller.IsDead, maxFrames: 200);
        scene.Controller.Jump();
        scene.Host.StepFixed(10);

        // Reviving removes death as a reason to drop the request, so the second half tests the
        // stopped run alone. The ten steps after the restart would bring out a request that had
        // been kept.
        scene.Controller.Revive();
        scene.Controller.IsRunning = false;
        scene.Controller.Jump();
        scene.Host.StepFixed(1);
        scene.Controller.IsRunning = true;
        scene.Host.StepFixed(10);

        Assert.DoesNotContain(VelmoraEvents.CharacterJump, scene.Names());
    }

    [Fact]
    public void A_quick_landing_begins_once_per_fall_and_never_on_the_ground()
    {
        using var scene = new PlayerScene();
        scene.Motor.amountOfMultipleJumps = 1;
        // On the ground the request does set the flag, but the next fixed step clears it without
        // raising an event.
        scene.Controller.Land();
        Assert.True(scene.Motor.m_QuickLanding);
        scene.Host.StepFixed(1);
        Assert.False(scene.Motor.m_QuickLanding);

        scene.Controller.Jump();
        scene.Host.StepFixed(5);
        scene.Controller.Land();
        scene.Host.StepFixed(1);
        // The second request falls in the same flight and must not begin another quick landing.
        // The 30 steps after it leave time to touch down, so that the next jump opens a new
        // flight.
        scene.Controller.Land();
        scene.Host.StepFixed(30);
        // With quick landing disallowed, the request in this second flight is ignored, which
        // leaves the first flight's event as the only one.
        scene.Motor.allowQuickLand = false;
        scene.Controller.Jump();
        scene.Host.StepFixed(5);
        scene.Controller.Land();

        Assert.Equal(["characterQuickLandBegin"], scene.Names(VelmoraEvents.CharacterQuickLandBegin));
        Assert.False(scene.Motor.m_QuickLanding);
    }

    // Two close boxes of one obstacle in one flight make one report; after a landing the obstacle counts again.
    [Fact]
    public void Close_contacts_count_once_per_obstacle_and_flight_and_fly_overs_until_the_landing()
    {
        using var scene = new PlayerScene();
        scene.Motor.amountOfMultipleJumps = 1;
        scene.DetectorObstacle(10f);
        scene.DetectorObstacle(3f, 4.5f);
        // Running past everything on the ground reports nothing; contacts count only in flight.
        scene.Host.StepUntil(() => scene.Player.Transform.Position.Z > 12f, maxFrames: 300);
        Assert.Empty(scene.Names(UIGameEvents.CloseContactWithObstacle, UIGameEvents.FlyOverObstacle));

        for (int flight = 0; flight < 2; flight++)
        {
            scene.Player.Transform.Position = Vector3.Zero;
            scene.StepUntilGrounded();
            scene.Controller.Jump();
            // At 5.5 the character is past the boxes at 3 and 4.5 but short of the obstacle at 10,
            // so a count of 1 shows the two boxes taken as one obstacle.
            scene.Host.StepUntil(() => scene.Player.Transform.Position.Z > 5.5f, maxFrames: 300);
            Assert.True(scene.Motor.IsAirborne);
            Assert.Equal(1, scene.Controller.ObstaclesFlownBy);
            scene.StepUntilGrounded();
            // A few steps on the ground give the landing time to be handled, which sets the count
            // back to 0 and lets the same obstacle count in the next round.
            scene.Host.StepFixed(5);
            Assert.Equal(0, scene.Controller.ObstaclesFlownBy);
        }

        Assert.Equal(2, scene.Names(UIGameEvents.CloseContactWithObstacle).Count);
        Assert.Equal(2, scene.Names(UIGameEvents.FlyOverObstacle).Count);
    }

    [Theory]
    [InlineData(Layers.Obstacle, true)]
    [InlineData(Layers.Default, false)]
    public void Running_into_an_obstacle_kills_announcing_game_over_then_the_hit_then_the_crash(int layer, bool dies)
    {
        using var scene = new PlayerScene();
        scene.Obstacle(frontZ: 3f).GameObject.Layer = layer;
        // The listener writes a name@step entry like the others in the log, so its place between
        // the two bus events can be checked.
        scene.Controller.onObstacleHit.AddListener(() => scene.Log.Add($"onObstacleHit@{scene.Step}"));
        Vector3 crashPoint = default;
        scene.Bus.Subscribe(VelmoraEvents.CharacterCrash, content => crashPoint = ((SpatialEvent)content).position, null);

        scene.Host.StepFixed(60);

        Assert.Equal(dies, scene.Controller.IsDead);
        Assert.Equal(dies ? ["GameOver", "onObstacleHit", "characterCrash"] : [], scene.Names("GameOver", "onObstacleHit", "characterCrash"));
        // Both layers block the way, stopping the character's origin 0.3 to 1 short of the front
        // at 3; only the obstacle layer kills.
        Assert.InRange(scene.Player.Transform.Position.Z, 2f, 2.7f);
        if (dies)
        {
            // The reported position is the point of contact on the obstacle's front, not where the
            // character stands.
            Assert.InRange(crashPoint.Z, 2.9f, 3.1f);
            Assert.Equal(PlayerAnimator.DeadState, scene.Player.GetComponent<Engine.Animation.Animator>()!.GetCurrentState().Name);
        }
    }

    [Fact]
    public void A_revived_character_runs_through_obstacles_and_past_coins_while_immortal()
    {
        using var scene = new PlayerScene();
        scene.Obstacle(frontZ: 3f);
        // The obstacle at 3 does the killing; this one and the coin at 10 lie in the stretch run
        // while immortal.
        scene.Obstacle(frontZ: 8f);
        GameObject coin = scene.Box("Coin", new Vector3(0, 1, 10), new Vector3(0.5f, 0.5f, 0.3f), Layers.Coin, trigger: true);
        CountingCollectible collectible = coin.AddComponent<CountingCollectible>();
        scene.Host.StepUntil(() => scene.Controller.IsDead, maxFrames: 200);
        // Subscribing after the death yields the current value, true, at once; the revival then
        // adds false.
        var dead = new List<bool>();
        using IDisposable watch = scene.Controller.IsDeadRx().Subscribe(dead.Add);

        scene.Controller.Revive();
        scene.Host.StepUntil(() => scene.Player.Transform.Position.Z > 12f, maxFrames: 300);

        Assert.True(scene.Controller.IsImmortal);
        Assert.False(scene.Controller.IsDead);
        Assert.Equal([true, false], dead);
        // The one announcement belongs to the first crash; passing both obstacles after the
        // revival adds none.
        Assert.Single(scene.Names(UIGameEvents.GameOver));
        Assert.Equal(0, collectible.collected);
    }

    // Frames of 1/64 s fall on every toggle: 4 s shown, then 17 toggles 0.0625 s apart, then hidden 0.0625 s later.
    [Fact]
    public void Immortality_lasts_four_seconds_then_seventeen_blinks_of_a_sixteenth()
    {
        using var scene = new PlayerScene();
        // 1/64 and its multiples are exact in binary, so the times add up without rounding and can
        // be compared for equality. A blink of 0.0625 s is four frames.
        scene.Host.FrameDelta = 1.0 / 64;
        Engine.Rendering.Outline outline = scene.Controller.outlinable!;
        scene.Controller.Revive();
        double start = scene.Host.Time.TimeSinceStartup;
        var toggles = new List<double>();
        bool shown = outline.shown;
        Assert.True(shown);

        while (scene.Controller.IsImmortal)
        {
            Assert.True(scene.Host.Engine.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.Obstacle));
            scene.Host.Step();
            // A change in the frame that ends the immortality is not recorded, since it would
            // belong to the end and not to the blinking.
            if (outline.shown != shown && scene.Controller.IsImmortal)
            {
                toggles.Add(scene.Host.Time.TimeSinceStartup - start);
                shown = outline.shown;
            }
        }

        // Toggles fall at 4, 4.0625 and so on up to 5, and the immortality ends at 5.0625.
        // Starting from shown, an odd number of toggles leaves the outline hidden.
        Assert.Equal(Enumerable.Range(0, 17).Select(k => 4 + (k * 0.0625)), toggles);
        Assert.Equal(4 + (17 * 0.0625), scene.Host.Time.TimeSinceStartup - start);
        Assert.False(outline.shown);
        Assert.False(scene.Host.Engine.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.Obstacle));
        Assert.False(scene.Host.Engine.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.Coin));
    }

    [Fact]
    public void A_touched_collectible_is_collected_by_the_character_and_then_announced()
    {
        using var scene = new PlayerScene();
        GameObject coin = scene.Box("Coin", new Vector3(0, 1, 3), new Vector3(0.5f, 0.5f, 0.3f), Layers.Coin, trigger: true);
        CountingCollectible collectible = coin.AddComponent<CountingCollectible>();
        collectible.log = scene.Log;

        scene.Host.StepFixed(60);

        Assert.Equal(1, collectible.collected);
        Assert.Same(scene.Player, collectible.collector);
        // The collectible's own entry comes first, so by the time the event goes out the item has
        // already been collected.
        Assert.Equal(["collect", "characterCollectible"], scene.Names("collect", "characterCollectible"));
    }

    [Fact]
    public void The_streams_tell_death_and_flight_at_once_and_on_every_change()
    {
        using var scene = new PlayerScene();
        scene.Motor.amountOfMultipleJumps = 2;
        var airborne = new List<bool>();
        using IDisposable flight = scene.Motor.IsAirborneRx().Subscribe(airborne.Add);
        var dead = new List<bool>();
        IDisposable life = scene.Controller.IsDeadRx().Subscribe(dead.Add);

        scene.Controller.Jump();
        scene.Host.StepFixed(5);
        // This second jump happens in the air, so the flight stream stays at true and repeats
        // nothing.
        scene.Controller.Jump();
        scene.StepUntilGrounded();
        scene.Host.StepFixed(5);
        scene.Obstacle(frontZ: scene.Player.Transform.Position.Z + 2f);
        scene.Host.StepUntil(() => scene.Controller.IsDead, maxFrames: 100);
        scene.Controller.Revive();
        // Revive publishes false even when the character is already alive, so the death stream can
        // repeat a value. The third call comes after the subscription is disposed and goes unseen.
        scene.Controller.Revive();
        life.Dispose();
        scene.Controller.Revive();

        Assert.Equal([false, true, false], airborne);
        Assert.Equal([false, true, false, false], dead);
    }

    /// <summary>
    /// Stands in for a real collectible: it counts its collections, remembers who collected it and
    /// logs the moment if given a log. The two properties discard what they are set to.
    /// </summary>
    private sealed class CountingCollectible : Behaviour, ICollectible
    {
        public int collected;
        public GameObject? collector;
        public List<string>? log;

        public int CollectionIndex { set { } }

        public int CollectionSize { set { } }

        public void Collect(GameObject collector)
        {
            collected++;
            this.collector = collector;
            log?.Add("collect@0");
        }
    }
}
