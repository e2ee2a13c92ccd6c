using Velmora.Engine.Timing;

namespace Velmora.Utils;

/// <summary>
/// Records every frame's real duration while enabled, and computes frame-time statistics on request. The frame
/// times live in a list that a monitor made for the next run can take over once this one has stopped for good,
/// so runs after the first record into room that is already there; the outlier lists are views of that list.
/// </summary>
public sealed class PerformanceMonitor : IActivable
{
    /// <summary>Frames a new list holds without growing: ten minutes at 60 frames a second.</summary>
    public const int ReservedFrames = 36_000;

    private readonly Scheduler scheduler;
    private readonly Time time;
    private readonly Action record;
    private readonly int reservedFrames;
    private readonly Outliers outliersBy1StdDev = new();
    private readonly Outliers outliersBy2StdDev = new();
    private readonly Outliers outliersBy3StdDev = new();
    private List<double>? frameTimes;
    private ScheduledCall? run;

    /// <param name="scheduler">Calls the recording every frame.</param>
    /// <param name="time">Gives each frame's duration.</param>
    /// <param name="reservedFrames">Frames a new list holds without growing: a run's ten minutes unless the monitor measures something shorter.</param>
    public PerformanceMonitor(Scheduler scheduler, Time time, int reservedFrames = ReservedFrames)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfNegative(reservedFrames);
        this.scheduler = scheduler;
        this.time = time;
        this.reservedFrames = reservedFrames;
        record = Record;
    }

    public bool IsEnabled => run is not null;

    /// <summary>Unscaled frame durations in seconds since the last enable.</summary>
    public IReadOnlyList<double> FrameTimes => frameTimes ?? (IReadOnlyList<double>)[];

    public double Mean { get; private set; }

    /// <summary>Sample variance (n − 1); not a number below two frames.</summary>
    public double Variance { get; private set; }

    public double StandardDeviation { get; private set; }

    /// <summary>Sum of the frame times.</summary>
    public double Duration { get; private set; }

    /// <summary>Frame times longer than one standard deviation (the time itself, not its distance from the mean).</summary>
    public IReadOnlyList<double> OutliersBy1StdDev => outliersBy1StdDev;

    public IReadOnlyList<double> OutliersBy2StdDev => outliersBy2StdDev;

    public IReadOnlyList<double> OutliersBy3StdDev => outliersBy3StdDev;

    public void Enable()
    {
        if (run is not null)
        {
            return;
        }
        // Room for a long run up front, so recording a frame does not grow the list in the middle of it.
        frameTimes ??= new List<double>(reservedFrames);
        // The outliers stay as they were until the next statistics, so they keep their own copy of what they show.
        outliersBy1StdDev.Detach();
        outliersBy2StdDev.Detach();
        outliersBy3StdDev.Detach();
        frameTimes.Clear();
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
    /// Takes the frame-time list of <paramref name="previous"/>, a monitor that has stopped and will not be read
    /// again (its run has been followed by this one's). The previous monitor keeps its figures, but its lists read
    /// empty from then on. Nothing happens while either monitor records or when this one has a list already.
    /// </summary>
    public void TakeStorageFrom(PerformanceMonitor previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        if (ReferenceEquals(previous, this) || previous.IsEnabled || IsEnabled || frameTimes is not null)
        {
            return;
        }
        frameTimes = previous.frameTimes;
        previous.frameTimes = null;
        previous.outliersBy1StdDev.Forget();
        previous.outliersBy2StdDev.Forget();
        previous.outliersBy3StdDev.Forget();
    }

    public void UpdateStatisticsUntilNow()
    {
        List<double> frames = frameTimes ?? [];
        int count = frames.Count;
        Mean = count == 0 ? double.NaN : frames.Average();
        double squares = 0;
        foreach (double t in frames)
        {
            squares += (t - Mean) * (t - Mean);
        }
        Variance = count < 2 ? double.NaN : squares / (count - 1);
        StandardDeviation = Math.Sqrt(Variance);
        Duration = 0;
        double sigma = StandardDeviation;
        int by1 = 0;
        int by2 = 0;
        int by3 = 0;
        foreach (double t in frames)
        {
            Duration += t;
            if (t > sigma)
            {
                by1++;
            }
            if (t > 2 * sigma)
            {
                by2++;
            }
            if (t > 3 * sigma)
            {
                by3++;
            }
        }
        outliersBy1StdDev.Show(frames, count, sigma, by1);
        outliersBy2StdDev.Show(frames, count, 2 * sigma, by2);
        outliersBy3StdDev.Show(frames, count, 3 * sigma, by3);
    }

    private void Record() => frameTimes!.Add(time.UnscaledDeltaTime);

    /// <summary>
    /// The frame times above a threshold among the first frames of the list, in order, as of the last statistics:
    /// a view, so the statistics copy nothing. Reading one by index walks the frames; the game reads the count.
    /// </summary>
    private sealed class Outliers : IReadOnlyList<double>
    {
        private List<double>? frames;
        private double[]? kept;
        private int scanned;
        private double threshold;
        private int count;

        public int Count => count;

        public double this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
                if (kept is not null)
                {
                    return kept[index];
                }
                int seen = -1;
                for (int i = 0; ; i++)
                {
                    if (frames![i] > threshold && ++seen == index)
                    {
                        return frames[i];
                    }
                }
            }
        }

        public void Show(List<double> frames, int scanned, double threshold, int count)
        {
            this.frames = frames;
            this.scanned = scanned;
            this.threshold = threshold;
            this.count = count;
            kept = null;
        }

        /// <summary>Copies what the view shows before the frames it looks at are cleared.</summary>
        public void Detach()
        {
            if (frames is not null && count > 0)
            {
                kept = [.. this];
            }
            frames = null;
        }

        public void Forget()
        {
            frames = null;
            kept = null;
            count = 0;
        }

        public IEnumerator<double> GetEnumerator()
        {
            if (kept is not null)
            {
                foreach (double t in kept)
                {
                    yield return t;
                }
                yield break;
            }
            for (int i = 0; i < scanned && frames is not null; i++)
            {
                if (frames[i] > threshold)
                {
                    yield return frames[i];
                }
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
