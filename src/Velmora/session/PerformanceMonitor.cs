using Velmora.Engine.Timing;

namespace Velmora.Utils;

/// <summary>Records every frame's real duration while enabled, and computes frame-time statistics on request.</summary>
public sealed class PerformanceMonitor : IActivable
{
    /// <summary>Frames recorded without the list growing: ten minutes at 60 frames a second.</summary>
    public const int ReservedFrames = 36_000;

    private readonly Scheduler scheduler;
    private readonly Time time;
    private readonly List<double> frameTimes = [];
    private ScheduledCall? run;

    public PerformanceMonitor(Scheduler scheduler, Time time)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(time);
        this.scheduler = scheduler;
        this.time = time;
    }

    public bool IsEnabled => run is not null;

    /// <summary>Unscaled frame durations in seconds since the last enable.</summary>
    public IReadOnlyList<double> FrameTimes => frameTimes;

    public double Mean { get; private set; }

    /// <summary>Sample variance (n − 1); not a number below two frames.</summary>
    public double Variance { get; private set; }

    public double StandardDeviation { get; private set; }

    /// <summary>Sum of the frame times.</summary>
    public double Duration { get; private set; }

    /// <summary>Frame times longer than one standard deviation (the time itself, not its distance from the mean).</summary>
    public List<double> OutliersBy1StdDev { get; } = [];

    public List<double> OutliersBy2StdDev { get; } = [];

    public List<double> OutliersBy3StdDev { get; } = [];

    public void Enable()
    {
        if (run is not null)
        {
            return;
        }
        frameTimes.Clear();
        // Room for a long run up front, so recording a frame does not grow the list in the middle of it.
        frameTimes.EnsureCapacity(ReservedFrames);
        run = scheduler.EveryFrame(() => frameTimes.Add(time.UnscaledDeltaTime));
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

    public void UpdateStatisticsUntilNow()
    {
        int count = frameTimes.Count;
        Mean = count == 0 ? double.NaN : frameTimes.Average();
        double squares = 0;
        foreach (double t in frameTimes)
        {
            squares += (t - Mean) * (t - Mean);
        }
        Variance = count < 2 ? double.NaN : squares / (count - 1);
        StandardDeviation = Math.Sqrt(Variance);
        OutliersBy1StdDev.Clear();
        OutliersBy2StdDev.Clear();
        OutliersBy3StdDev.Clear();
        Duration = 0;
        double sigma = StandardDeviation;
        foreach (double t in frameTimes)
        {
            Duration += t;
            if (t > sigma)
            {
                OutliersBy1StdDev.Add(t);
            }
            if (t > 2 * sigma)
            {
                OutliersBy2StdDev.Add(t);
            }
            if (t > 3 * sigma)
            {
                OutliersBy3StdDev.Add(t);
            }
        }
    }
}
