namespace Velmora.Engine.Tests;

/// <summary>
/// Counts what the calling thread allocates. A garbage collection, whichever thread starts it, retires every
/// thread's allocation buffer, and the runtime's count for the thread then takes the buffer's unused rest (up to a
/// few kilobytes) as allocated. So counting starts with the buffer retired: code that allocates nothing counts
/// exactly zero however many collections run meanwhile. Code that allocates takes a fresh buffer, whose rest a
/// collection before the end adds to its count; <see cref="Exact"/> counts repeatable code of that kind.
/// </summary>
public static class ThreadAllocations
{
    private const int MaxRuns = 1000;

    /// <summary>The thread's count to measure from: subtract it from <see cref="GC.GetAllocatedBytesForCurrentThread"/> at the end.</summary>
    public static long Start()
    {
        GC.Collect(0);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// The bytes <paramref name="code"/> allocates, from a run of it during which no collection ran; it runs again
    /// until one does, so it must allocate the same each time.
    /// </summary>
    public static long Exact(Action code)
    {
        ArgumentNullException.ThrowIfNull(code);
        for (int run = 0; run < MaxRuns; run++)
        {
            long before = Start();
            int collections = GC.CollectionCount(0);
            code();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections)
            {
                return bytes;
            }
        }
        throw new InvalidOperationException($"A collection ran during each of {MaxRuns} runs.");
    }
}
