using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Gives the C heap's free pages back to the system every so often. The graphics driver and raylib allocate and
/// free from it every frame, on the main thread and on the driver's own threads, and glibc keeps the pages of what
/// they free in the middle of its heaps: without trimming, a ten-minute run's working set rose by several
/// megabytes that held nothing. A trim takes about a millisecond. Where the C library has no trim (not glibc),
/// nothing is done.
/// </summary>
public sealed partial class NativeHeap(double intervalSeconds, Func<bool> trim)
{
    /// <summary>How often the window trims, in seconds of real time.</summary>
    public const double WindowInterval = 30;

    private readonly double interval = intervalSeconds;
    private double next = intervalSeconds;
    private bool available = true;

    /// <summary>Trims through the C library, on a schedule of <see cref="WindowInterval"/>.</summary>
    public NativeHeap()
        : this(WindowInterval, TrimCHeap)
    {
    }

    public int Trims { get; private set; }

    /// <summary>Call once a frame with the real time in seconds since the first call's clock started.</summary>
    public void Tick(double now)
    {
        if (!available || now < next)
        {
            return;
        }
        next = now + interval;
        available = trim();
        if (available)
        {
            Trims++;
        }
    }

    private static bool TrimCHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
