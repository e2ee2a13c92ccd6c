using Velmora.Engine.Core;

namespace Velmora.Tests.Generation;

[Collection(GameState.Name)]
public sealed class CollectiblesPlacerTests
{
    private static CollectiblesPlacer PlacerOf(ChainScene scene, ObstacleSequence sequence) =>
        scene.Host.Scenes.ActiveScene.RootObjects
            .Select(o => o.GetComponent<CollectiblesPlacer>())
            .Single(p => p is not null && p.pairedSequence == sequence)!;

    [Fact]
    public void Coins_along_the_airborne_path_spawn_a_tenth_of_a_second_apart_the_first_as_the_path_is_laid_out()
    {
        using var scene = new ChainScene(chainZ: 200f);
        scene.StepUntil(() => scene.Chain.sequences.Count > 0);
        ObstacleSequence sequence = scene.First;
        CollectiblesPlacer placer = PlacerOf(scene, sequence);
        scene.StepUntil(() => sequence.CurrentState == ObstacleSequence.State.Generating);
        // The time of each spawn, the first in the frame the sequence starts laying its path out.
        var spawnedAt = new List<double> { scene.Host.Time.TimeSinceStartup };
        Assert.Single(placer.placedObjects);
        while (placer.instantiations.Count > 0)
        {
            scene.Host.Step();
            if (placer.placedObjects.Count > spawnedAt.Count)
            {
                spawnedAt.Add(scene.Host.Time.TimeSinceStartup);
            }
        }

        Assert.True(spawnedAt.Count >= 10, $"{spawnedAt.Count} coins");
        // Each on the first frame at or after its turn, a tenth of a second after the one before.
        for (int i = 1; i < spawnedAt.Count; i++)
        {
            Assert.InRange(spawnedAt[i] - spawnedAt[0], (i * 0.1) - 1e-6, (i * 0.1) + scene.Host.Time.FixedDeltaTime);
        }
        List<Coin> coins = [.. placer.placedObjects.Select(o => o.GetComponent<Coin>()!)];
        // One string: indices in spawn order, all of its size, each above the ground.
        Assert.Equal(Enumerable.Range(0, coins.Count), coins.Select(c => c.CollectionIndex));
        Assert.All(coins, c => Assert.Equal(coins.Count, c.CollectionSize));
        Assert.All(coins, c => Assert.True(c.Transform.Position.Y > CollectiblesPlacer.AirborneHeight + CollectiblesPlacer.CoinLift));
    }

    [Fact]
    public void Destroying_the_sequence_while_its_coins_spawn_stops_the_spawns_and_puts_the_placed_coins_back_in_the_pool()
    {
        using var scene = new ChainScene(chainZ: 200f);
        scene.StepUntil(() => scene.Chain.sequences.Count > 0);
        ObstacleSequence sequence = scene.First;
        CollectiblesPlacer placer = PlacerOf(scene, sequence);
        scene.StepUntil(() => placer.placedObjects.Count == 3);
        List<GameObject> placed = [.. placer.placedObjects];
        scene.Chain.Enabled = false;

        GameObject.Destroy(sequence.GameObject);
        scene.Host.Advance(1);

        // Back in the pool, for the next sequence's coins.
        Assert.All(placed, coin => Assert.False(coin.ActiveInHierarchy));
        Assert.Equal(ObstacleSequenceChain.PooledCoins, scene.Host.Engine.Pool.CountParked(CoinTemplate.Coin));
        Assert.True(placer.IsDestroyed);
    }
}
