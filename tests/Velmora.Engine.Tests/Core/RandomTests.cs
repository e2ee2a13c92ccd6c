/*
 * Checks the engine's seeded randomness: picking a list element, drawing keys by weight, and
 * drawing whole numbers from a range. Random() on a list takes no generator, so that test needs a
 * live host, while the others pass their own GameRandom with a fixed seed.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void A_random_element_is_a_uniform_index_from_the_hosts_seeded_source()
    {
        using var host = HeadlessHost.Create(seed: 7);
        string[] list = ["a", "b", "c", "d", "e"];
        // A second generator with the host's seed repeats its sequence. Both sides draw once per
        // pass, so one extra draw on either side would put the later picks out of step.
        var reference = new GameRandom(7);

        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(list[reference.Range(0, list.Length)], list.Random());
        }
        Assert.Null(((string[]?)null).Random());
        Assert.Null(Array.Empty<string>().Random());
        Assert.Equal(0, new List<int>().Random());
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 1, 2, 3, 0, 4 })]
    [InlineData(new[] { 0, 7 })]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 1, 1000 })]
    public void The_selector_draws_each_key_by_its_share_of_the_weights(int[] weights)
    {
        const int Draws = 200_000;
        var selector = new WeightedRandomSelector<int>();
        for (int key = 0; key < weights.Length; key++)
        {
            selector.Add(key, weights[key]);
        }
        var random = new GameRandom(11);
        int[] counts = new int[weights.Length];
        for (int i = 0; i < Draws; i++)
        {
            counts[selector.Draw(random)]++;
        }

        double total = weights.Sum();
        for (int key = 0; key < weights.Length; key++)
        {
            // The tolerance is absolute. With weights 1, 2, 3, 0, 4 the second key expects 2 / 10
            // = 0.2, or 40,000 draws give or take 1,000.
            Assert.Equal(weights[key] / total, (double)counts[key] / Draws, 0.005);
            Assert.True(weights[key] > 0 || counts[key] == 0, $"key {key} of weight 0 was drawn");
        }
    }

    [Fact]
    public void A_selector_without_weight_cannot_draw()
    {
        var selector = new WeightedRandomSelector<string>();
        selector.Add("never", 0);
        Assert.Throws<InvalidOperationException>(() => selector.Draw(new GameRandom(1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => selector.Add("negative", -1));
    }

    [Fact]
    public void Whole_numbers_stay_in_their_range_and_cover_it()
    {
        var random = new GameRandom(3);
        int[] seen = new int[10];
        for (int i = 0; i < 1000; i++)
        {
            int n = random.Range(3, 7);
            // InRange includes both ends, so 3 to 6 shows that Range leaves out its upper bound of
            // 7.
            Assert.InRange(n, 3, 6);
            seen[n]++;
        }
        Assert.All(seen[3..7], count => Assert.True(count > 0));
    }
}
