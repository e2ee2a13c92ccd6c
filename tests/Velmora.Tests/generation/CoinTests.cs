using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Services;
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
            pitches[i] = coin.audioSource!.pitch;
        }

        Assert.Equal([1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f], pitches, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collected_coin_counts_once_plays_its_effects_and_stays_three_seconds_untouchable(bool withSession)
    {
        using var scene = new PlayerScene();
        RunSession? session = withSession ? Session(scene) : null;
        GameObject coin = scene.Host.Spawn(CoinTemplate.Coin);
        coin.Transform.Position = scene.Player.Transform.Position + new Vector3(0, 1, 3);

        scene.Host.StepUntil(() => coin.GetComponent<BoxCollider>() is null, maxFrames: 100);

        Assert.Equal(withSession ? 1 : 0, session?.CoinsCounter.Coins ?? 0);
        Assert.False(coin.Transform.Find("Disc")!.GameObject.ActiveSelf);
        Assert.Equal(["characterCollectible"], scene.Names("characterCollectible"));
        // Still there for its effects, but nothing left to touch; gone after 3 seconds.
        scene.Host.Advance(Coin.LingerSeconds - 0.1);
        Assert.False(coin.IsDestroyed);
        Assert.Empty(coin.GetComponentsInChildren<Collider>());
        scene.Host.Advance(0.2);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(withSession ? 1 : 0, session?.CoinsCounter.Coins ?? 0);
    }

    [Fact]
    public void Collecting_switches_the_boxes_off_at_once_and_removes_them_at_the_end_of_the_frame()
    {
        using var host = HeadlessHost.Create();
        Coin coin = host.Spawn(CoinTemplate.Coin).GetComponent<Coin>()!;
        BoxCollider box = coin.GetComponent<BoxCollider>()!;
        host.Step();

        host.Scheduler.AfterFrames(0, () =>
        {
            coin.Collect(coin.GameObject);
            Assert.False(box.Enabled);
            Assert.False(box.IsDestroyed);
        });
        host.Step();

        Assert.True(box.IsDestroyed);
        Assert.False(coin.IsDestroyed);
    }

    private static RunSession Session(PlayerScene scene)
    {
        var sessions = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(scene.Host.Engine.UI.Popups), scene.Bus);
        ServiceContainer.Shared.runSessionManager = sessions;
        return sessions.InitializeNewSession(scene.Player);
    }
}
