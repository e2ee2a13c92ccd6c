using Velmora.Engine.Hosting;

namespace Velmora.Engine.Core;

public static class ListExtension
{
    /// <summary>
    /// An element drawn uniformly from the list with the running host's seeded random source, or the default
    /// (none) for a missing or empty list, which draws nothing.
    /// </summary>
    public static T? Random<T>(this IReadOnlyList<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("A random element needs a running engine host on this thread.");
        return list[host.Random.Range(0, list.Count)];
    }
}
