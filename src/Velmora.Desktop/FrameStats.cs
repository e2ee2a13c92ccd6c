using System.Globalization;
using System.Runtime;

namespace Velmora.Desktop;

/// <summary>
/// Frame times and allocations of a run, for --stats. Times go into a logarithmic histogram (0.5 % wide
/// buckets), so recording never allocates and the percentile needs no stored samples. Figures cover the
/// steady state: frames after the warm-up, when there were any. The warm-up lasts its frames and its
/// seconds, whichever ends later; a shorter one starts again when the first run begins, so the steady state
/// is the run's, not the launch's loading and menu. The time the just-in-time compiler took on this thread is counted too, so a
/// slow frame can be told apart from one the machine stole. Record on the thread that runs the frames.
/// </summary>
public sealed class FrameStats
{
    public const int DefaultWarmupFrames = 120;

    /// <summary>Frames after a run begins that are still its start: the session's set-up and the first steps.</summary>
    public const int RunWarmupFrames = 50;

    private const double SmallestMs = 1e-4;
    private const double BucketGrowth = 1.005;
    private const int BucketCount = 4000;

    /// <summary>
    /// The most a collection alone can add to the thread's count: the unused rest of the allocation buffer it
    /// retires. The runtime hands buffers out 8 KB at a time.
    /// </summary>
    private const long AllocationQuantum = 8 * 1024;

    private static readonly double logGrowth = Math.Log(BucketGrowth);
    private readonly long[] buckets = new long[BucketCount];
    private long warmupEndFrame;
    private double warmupEndSeconds;
    private bool warmingUp;
    private long frames;
    private double elapsedSeconds;
    private long steadyFrames;
    private double steadyTotalMs;
    private double steadyMaxMs;
    private double steadyJitMs;
    private double steadyMaxJitMs;
    private TimeSpan jitSoFar;
    private long allocatedAtSteadyStart;
    private long allocatedAtEnd;
    private long allocatedAtLastFrame;
    private long allocatingFrames;
    private long collectionFrames;
    private int collectionsAtLastFrame;
    private bool finished;

    public FrameStats(int warmupFrames, double warmupSeconds = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmupFrames);
        ArgumentOutOfRangeException.ThrowIfNegative(warmupSeconds);
        warmupEndFrame = warmupFrames;
        warmupEndSeconds = warmupSeconds;
        warmingUp = warmupFrames > 0 || warmupSeconds > 0;
        allocatedAtSteadyStart = GC.GetAllocatedBytesForCurrentThread();
        allocatedAtLastFrame = allocatedAtSteadyStart;
        collectionsAtLastFrame = GC.CollectionCount(0);
        jitSoFar = JitInfo.GetCompilationTime(currentThread: true);
    }

    /// <summary>The warm-up for a run of known length: 10 % of it, at least 120 frames, at most half the run.</summary>
    public static int WarmupFor(long? totalFrames) =>
        totalFrames is { } total ? (int)Math.Min(Math.Max(DefaultWarmupFrames, total / 10), total / 2) : DefaultWarmupFrames;

    public void Record(double frameSeconds)
    {
        frames++;
        elapsedSeconds += frameSeconds;
        double ms = frameSeconds * 1000.0;
        steadyFrames++;
        steadyTotalMs += ms;
        steadyMaxMs = Math.Max(steadyMaxMs, ms);
        buckets[BucketOf(ms)]++;
        TimeSpan jit = JitInfo.GetCompilationTime(currentThread: true);
        double jitMs = (jit - jitSoFar).TotalMilliseconds;
        jitSoFar = jit;
        steadyJitMs += jitMs;
        steadyMaxJitMs = Math.Max(steadyMaxJitMs, jitMs);
        // Frames that allocated at all: the streaming and loading events, apart from the steady frames between them.
        // A collection, on any thread, retires this thread's buffer and its unused rest counts as allocated; a frame
        // a collection ran in whose count that rest can explain is told apart, as it need not have allocated at all.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        long frameBytes = allocated - allocatedAtLastFrame;
        if (RetiredRestAlone(frameBytes, collected: collections != collectionsAtLastFrame))
        {
            collectionFrames++;
        }
        else if (frameBytes != 0)
        {
            allocatingFrames++;
        }
        allocatedAtLastFrame = allocated;
        collectionsAtLastFrame = collections;
        if (warmingUp && frames >= warmupEndFrame && elapsedSeconds >= warmupEndSeconds)
        {
            // From here on only the steady state counts.
            warmingUp = false;
            Array.Clear(buckets);
            steadyFrames = 0;
            steadyTotalMs = 0;
            steadyMaxMs = 0;
            steadyJitMs = 0;
            steadyMaxJitMs = 0;
            allocatingFrames = 0;
            collectionFrames = 0;
            allocatedAtSteadyStart = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>A run has begun: the steady state begins <see cref="RunWarmupFrames"/> frames after the last one recorded.</summary>
    public void RestartWarmup()
    {
        warmingUp = true;
        warmupEndFrame = frames + RunWarmupFrames;
        warmupEndSeconds = elapsedSeconds;
    }

    /// <summary>Takes the closing allocation reading, once: when the run ends, or earlier to leave out work that is not a frame's.</summary>
    public void Finish()
    {
        if (!finished)
        {
            allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            finished = true;
        }
    }

    public string ToJson()
    {
        double meanMs = steadyFrames > 0 ? steadyTotalMs / steadyFrames : 0;
        double bytesPerFrame = steadyFrames > 0 ? (allocatedAtEnd - allocatedAtSteadyStart) / (double)steadyFrames : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{frames},\"steadyFrames\":{steadyFrames},\"meanMs\":{meanMs:0.####},\"p99Ms\":{Percentile(0.99):0.####},\"maxMs\":{steadyMaxMs:0.####},\"jitMs\":{steadyJitMs:0.###},\"maxJitMs\":{steadyMaxJitMs:0.###},\"bytesPerFrame\":{bytesPerFrame:0.##},\"allocatingFrames\":{allocatingFrames},\"collectionFrames\":{collectionFrames},\"gen0\":{GC.CollectionCount(0)},\"gen1\":{GC.CollectionCount(1)},\"gen2\":{GC.CollectionCount(2)}}}");
    }

    /// <summary>True when a frame's count may be no more than the buffer rest a collection in it retired.</summary>
    internal static bool RetiredRestAlone(long frameBytes, bool collected) => collected && frameBytes > 0 && frameBytes <= AllocationQuantum;

    private double Percentile(double fraction)
    {
        if (steadyFrames == 0)
        {
            return 0;
        }
        long rank = (long)Math.Ceiling(fraction * steadyFrames);
        long seen = 0;
        for (int i = 0; i < BucketCount; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
            {
                // The bucket's upper edge, but never above the slowest frame actually seen.
                return Math.Min(SmallestMs * Math.Pow(BucketGrowth, i + 1), steadyMaxMs);
            }
        }
        return steadyMaxMs;
    }

    private static int BucketOf(double ms)
    {
        if (ms <= SmallestMs)
        {
            return 0;
        }
        int index = (int)(Math.Log(ms / SmallestMs) / logGrowth);
        return Math.Min(index, BucketCount - 1);
    }
}
