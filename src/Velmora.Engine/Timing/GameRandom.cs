namespace Velmora.Engine.Timing;

/// <summary>The host's seeded random source; the same seed gives the same sequence, so runs can be replayed.</summary>
public sealed class GameRandom
{
#pragma warning disable RS0030 // the one seeded generator the engine hands out
    private readonly Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }
#pragma warning restore RS0030

    public int Seed { get; }

    /// <summary>A whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>A number in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    public double NextDouble() => random.NextDouble();

    public bool Chance(float probability) => random.NextDouble() < probability;
}
