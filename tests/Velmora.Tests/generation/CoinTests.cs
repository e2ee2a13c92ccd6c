/*
 * Checks a coin from its place in a string to its removal: the pitch it plays at, what collecting
 * it does, and how it leaves the scene. The collection tests run in a PlayerScene, where a coin is
 * either touched by the character or collected by a direct call, and the Session helper supplies a
 * run session whose counter shows what was counted. A coin spawned directly is destroyed after
 * Coin.LingerSeconds, while one from the pool is parked and must come out again ready for use.
 */
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Services;
using Velmora.Engine.Tests;
using Velmora.Tests.Character;

namespace Velmora.Tests.Generation;

[Collection(GameState.Name)]
public sealed class CoinTests
{
    [Fact]
    public void A_string_of_ten_coins_rises_in_pitch_from_1_to_1_9()
    {
        using var host = HeadlessHost.Create();
        float[] pitches = new float[10];
        for (int i = 0; i < 10; i++)
        {
            Coin coin = host.Spawn(CoinTemplate.Coin).GetComponent<Coin>()!;
            coin.audioSource = coin.GameObject.AddComponent<AudioSource>();
            ICollectible collectible = coin;
            collectible.CollectionIndex = i;
            collectible.CollectionSize = 10;
            // The pitch is read without collecting the coin, so setting the index and size must be
            // enough. Index 3 of 10, for example, gives 1.3.
            pitches[i] = coin.audioSource!.pitch;
        }

        Assert.Equal([1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f], pitches, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_collected_coin_counts_once_plays_its_effects_stays_three_seconds_untouchable_then_goes(bool withSession, bool pooled)
    {
        using var scene = new PlayerScene();
        RunSession? session = withSession ? Session(scene) : null;
        // The coin is put in front of the character, which has to reach it within 100 frames.
        Vector3 at = scene.Player.Transform.Position + new Vector3(0, 1, 3);
        GameObject coin = pooled ? scene.Host.Engine.Pool.Spawn(CoinTemplate.Coin, at, Quaternion.Identity) : scene.Host.Spawn(CoinTemplate.Coin);
        coin.Transform.Position = at;
        Coin collectible = coin.GetComponent<Coin>()!;

        scene.Host.StepUntil(() => collectible.IsCollected, maxFrames: 100);

        // Without a session there is no counter to read, so that case shows only that collecting
        // works without one.
        Assert.Equal(withSession ? 1 : 0, session?.CoinsCounter.Coins ?? 0);
        Assert.False(coin.Transform.Find("Disc")!.GameObject.ActiveSelf);
        // A single entry means the event was emitted once, though the character may go on
        // overlapping the coin for several frames.
        Assert.Equal(["characterCollectible"], scene.Names("characterCollectible"));
        // Still there for its effects, but nothing left to touch; gone after 3 seconds.
        scene.Host.Advance(Coin.LingerSeconds - 0.1);
        Assert.True(coin.ActiveInHierarchy);
        Assert.All(coin.GetComponentsInChildren<Collider>(), box => Assert.False(box.Enabled));
        // The two advances add up to 0.1 past the linger time.
        scene.Host.Advance(0.2);
        Assert.Equal(withSession ? 1 : 0, session?.CoinsCounter.Coins ?? 0);
        if (!pooled)
        {
            Assert.True(coin.IsDestroyed);
            return;
        }
        // Parked in the pool, and whole again when it is taken out for another string.
        Assert.False(coin.ActiveInHierarchy);
        // The same object has to come back, and 40 units further on it is out of the character's
        // reach, so the direct call below is what collects it.
        Assert.Same(coin, scene.Host.Engine.Pool.Spawn(CoinTemplate.Coin, at + new Vector3(0, 0, 40), Quaternion.Identity));
        Assert.False(collectible.IsCollected);
        Assert.True(coin.Transform.Find("Disc")!.GameObject.ActiveSelf);
        Assert.All(coin.GetComponentsInChildren<Collider>(), box => Assert.True(box.Enabled));
        // Collected again, it arms the removal it used before rather than a new one, and goes back to the pool.
        long before = ThreadAllocations.Start();
        collectible.Collect(scene.Player);
        // The first collection has already created whatever is kept for reuse, so this one must
        // allocate nothing on this thread. Only the case without a session gets here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        scene.Host.Advance(Coin.LingerSeconds + 0.1);
        Assert.False(coin.ActiveInHierarchy);
        // The flag is already cleared while the coin is parked, before it is spawned again.
        Assert.False(collectible.IsCollected);
    }

    [Fact]
    public void Collecting_switches_the_boxes_off_at_once_and_a_second_collection_counts_nothing()
    {
        using var scene = new PlayerScene();
        RunSession session = Session(scene);
        Coin coin = scene.Host.Spawn(CoinTemplate.Coin).GetComponent<Coin>()!;
        // Out of the character's way.
        coin.Transform.Position = new Vector3(0, 50, 0);
        BoxCollider box = coin.GetComponent<BoxCollider>()!;
        scene.Host.Step();

        coin.Collect(coin.GameObject);
        // No frame runs between the call and this check, so the box has to be switched off inside
        // Collect and not on a later update.
        Assert.False(box.Enabled);
        coin.Collect(coin.GameObject);

        Assert.Equal(1, session.CoinsCounter.Coins);
    }

    /// <summary>
    /// Needs a finished scene, since the popups, the bus and the player come from it. The manager
    /// goes into the shared container before the session is made, and the session is returned
    /// without Begin being called, so coins must count without it.
    /// </summary>
    private static RunSession Session(PlayerScene scene)
    {
        var sessions = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(scene.Host.Engine.UI.Popups), scene.Bus);
        ServiceContainer.Shared.runSessionManager = sessions;
        return sessions.InitializeNewSession(scene.Player);
    }
}
