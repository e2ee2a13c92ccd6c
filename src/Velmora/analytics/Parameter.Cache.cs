namespace Velmora.Services.Analytics;

public partial class Parameter
{
    private const int CachedIntegers = 64;
    private static readonly Lock cacheGate = new();
    private static readonly Dictionary<string, Parameter[]> integerCache = new(StringComparer.Ordinal);

    /// <summary>
    /// An integer parameter. Small non-negative values (the counts and rungs of a run) come from a cache of
    /// parameters made before, which is safe since a parameter never changes; reporting them allocates nothing.
    /// </summary>
    public static Parameter Integer(string name, long value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (value is < 0 or >= CachedIntegers)
        {
            return new Parameter(name, value);
        }
        lock (cacheGate)
        {
            if (!integerCache.TryGetValue(name, out Parameter[]? values))
            {
                values = new Parameter[CachedIntegers];
                integerCache.Add(name, values);
            }
            return values[value] ??= new Parameter(name, value);
        }
    }
}
