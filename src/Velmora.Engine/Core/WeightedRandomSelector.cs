using Velmora.Engine.Timing;

namespace Velmora.Engine.Core;

/// <summary>
/// Draws keys with replacement, each with probability weight / total weight, in constant time per draw by the
/// alias method. The table is integer-exact: a key's chance is exactly its share of the total, and a draw takes
/// two numbers from the given random source, so a seeded run replays.
/// </summary>
public sealed class WeightedRandomSelector<T>
{
    private readonly List<T> keys = [];
    private readonly List<int> weights = [];
    private long totalWeight;
    private long[] thresholds = [];
    private int[] aliases = [];
    private bool tableIsCurrent;

    public int Count => keys.Count;

    /// <summary>Adds a key; a weight of 0 keeps it but never draws it.</summary>
    public void Add(T key, int weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(weight);
        if (totalWeight + weight > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(weight), "The weights add up to more than a 32-bit integer holds.");
        }
        keys.Add(key);
        weights.Add(weight);
        totalWeight += weight;
        tableIsCurrent = false;
    }

    public T Draw(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (totalWeight == 0)
        {
            throw new InvalidOperationException("Nothing to draw: the selector has no key with a positive weight.");
        }
        if (!tableIsCurrent)
        {
            BuildTable();
        }
        int column = random.Range(0, keys.Count);
        return random.Range(0, (int)totalWeight) < thresholds[column] ? keys[column] : keys[aliases[column]];
    }

    // Every column holds totalWeight units: its own key's share up to the threshold, its alias's above it.
    // Shares are weight × count, so the arithmetic stays in whole numbers.
    private void BuildTable()
    {
        int count = keys.Count;
        thresholds = new long[count];
        aliases = new int[count];
        var small = new Stack<int>();
        var large = new Stack<int>();
        for (int i = 0; i < count; i++)
        {
            thresholds[i] = (long)weights[i] * count;
            aliases[i] = i;
            (thresholds[i] < totalWeight ? small : large).Push(i);
        }
        while (small.Count > 0 && large.Count > 0)
        {
            int under = small.Pop();
            int over = large.Pop();
            aliases[under] = over;
            thresholds[over] -= totalWeight - thresholds[under];
            (thresholds[over] < totalWeight ? small : large).Push(over);
        }
        // What is left holds exactly a full column.
        foreach (int full in small.Concat(large))
        {
            thresholds[full] = totalWeight;
        }
        tableIsCurrent = true;
    }
}
