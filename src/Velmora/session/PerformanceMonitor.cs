using Velmora.Engine.Timing;

namespace Velmora.Utils;

/// <summary>
/// Records every frame's real duration while enabled, and computes frame-time statistics on request. The lists
/// live in a storage that a monitor made for the next run can take over once this one has stopped for good, so
/// runs after the first record into room that is already there.
/// </summary>
public sealed class PerformanceMonitor : IActivable
{
    /// <summary>Frames a new storage holds without growing: ten minutes at 60 frames a second.</summary>
    public const int ReservedFrames = 36_000;

    private readonly Scheduler scheduler;
    private readonly Time time;
    private readonly Action record;
    private Storage? storage;
    private ScheduledCall? run;

    public PerformanceMonitor(Scheduler scheduler, Time time)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(time);
        this.scheduler = scheduler;
        this.time = time;
        record = Record;
    }

    public bool IsEnabled => run is not null;

    /// <summary>Unscaled frame durations in seconds since the last enable.</summary>
    public IReadOnlyList<double> FrameTimes => storage?.frameTimes ?? (IReadOnlyList<double>)[];

    public double Mean { get; private set; }

    /// <summary>Sample variance (n − 1); not a number below two frames.</summary>
    public double Variance { get; private set; }

    public double StandardDeviation { get; private set; }

    /// <summary>Sum of the frame times.</summary>
    public double Duration { get; private set; }

    /// <summary>Frame times longer than one standard deviation (the time itself, not its distance from the mean).</summary>
    public IReadOnlyList<double> OutliersBy1StdDev => storage?.outliersBy1StdDev ?? (IReadOnlyList<double>)[];

    public IReadOnlyList<double> OutliersBy2StdDev => storage?.outliersBy2StdDev ?? (IReadOnlyList<double>)[];

    public IReadOnlyList<double> OutliersBy3StdDev => storage?.outliersBy3StdDev ?? (IReadOnlyList<double>)[];

    public void Enable()
    {
        if (run is not null)
        {
            return;
        }
        storage ??= new Storage();
        storage.frameTimes.Clear();
        run = scheduler.EveryFrame(record);
    }

    public void Disable()
    {
        if (run is null)
        {
            return;
        }
        run.Abort();
        UpdateStatisticsUntilNow();
        run = null;
    }

    /// <summary>
    /// Takes the storage of <paramref name="previous"/>, a monitor that has stopped and will not be read again
    /// (its run has been followed by this one's). The previous monitor keeps its figures, but its lists read empty
    /// from then on. Nothing happens while either monitor records or when this one has a storage already.
    /// </summary>
    public void TakeStorageFrom(PerformanceMonitor previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        if (ReferenceEquals(previous, this) || previous.IsEnabled || IsEnabled || storage is not null)
        {
            return;
        }
        storage = previous.storage;
        previous.storage = null;
    }

    public void UpdateStatisticsUntilNow()
    {
        List<double> frameTimes = storage?.frameTimes ?? [];
        int count = frameTimes.Count;
        Mean = count == 0 ? double.NaN : frameTimes.Average();
        double squares = 0;
        foreach (double t in frameTimes)
        {
            squares += (t - Mean) * (t - Mean);
        }
        Variance = count < 2 ? double.NaN : squares / (count - 1);
        StandardDeviation = Math.Sqrt(Variance);
        Duration = 0;
        if (storage is null)
        {
            return;
        }
        List<double> by1 = storage.outliersBy1StdDev;
        List<double> by2 = storage.outliersBy2StdDev;
        List<double> by3 = storage.outliersBy3StdDev;
        by1.Clear();
        by2.Clear();
        by3.Clear();
        double sigma = StandardDeviation;
        foreach (double t in frameTimes)
        {
            Duration += t;
            if (t > sigma)
            {
                by1.Add(t);
            }
            if (t > 2 * sigma)
            {
                by2.Add(t);
            }
            if (t > 3 * sigma)
            {
                by3.Add(t);
            }
        }
    }

    private void Record() => storage!.frameTimes.Add(time.UnscaledDeltaTime);

    // Room for a long run up front, so recording a frame does not grow a list in the middle of it. The outliers get
    // as much, since a frame time is compared with σ itself and nearly every frame exceeds it.
    private sealed class Storage
    {
        public readonly List<double> frameTimes = new(ReservedFrames);
        public readonly List<double> outliersBy1StdDev = new(ReservedFrames);
        public readonly List<double> outliersBy2StdDev = new(ReservedFrames);
        public readonly List<double> outliersBy3StdDev = new(ReservedFrames);
    }
}
