using Velmora.Engine.Platform;

namespace Velmora.Engine.Timing;

/// <summary>
/// A .NET time provider over the loop's real or scaled clock. Its timers fire on the main thread, once a frame at
/// most, so R3 time operators follow the game's time scale and the manual clock of tests.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly Lock gate = new();
    private readonly List<LoopTimer> timers = [];
    private readonly Time time;
    private readonly TimeKind kind;
    private readonly Logger logger;

    internal LoopTimeProvider(Time time, TimeKind kind, Logger logger)
    {
        this.time = time;
        this.kind = kind;
        this.logger = logger;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Seconds * TimeSpan.TicksPerSecond);

    /// <summary>A fixed origin plus loop time, so nothing ever depends on the wall clock.</summary>
    public override DateTimeOffset GetUtcNow() => epoch.AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        lock (gate)
        {
            timers.Add(timer);
        }
        return timer;
    }

    private double Seconds => kind == TimeKind.Real ? time.RealtimeSinceStartup : time.TimeSinceStartup;

    internal void Advance()
    {
        double now = Seconds;
        // Timers created or removed while firing take effect on the next frame; the count is fixed up front.
        int count;
        lock (gate)
        {
            count = timers.Count;
        }
        for (int i = 0; i < count; i++)
        {
            LoopTimer timer;
            lock (gate)
            {
                if (i >= timers.Count)
                {
                    break;
                }
                timer = timers[i];
            }
            if (timer.IsDue(now))
            {
                try
                {
                    timer.Fire();
                }
                catch (Exception e)
                {
                    logger.Error($"A timer of the loop's time provider threw: {e}");
                }
            }
        }
        lock (gate)
        {
            timers.RemoveAll(static t => t.IsDisposed);
        }
    }

    private sealed class LoopTimer(LoopTimeProvider provider, TimerCallback callback, object? state) : ITimer
    {
        private double due = double.PositiveInfinity;
        private double period;

        public bool IsDisposed { get; private set; }

        public bool IsDue(double now) => !IsDisposed && now >= due;

        public void Fire()
        {
            due = period > 0 ? due + period : double.PositiveInfinity;
            callback(state);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (IsDisposed)
            {
                return false;
            }
            double now = provider.Seconds;
            due = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : now + Math.Max(0, dueTime.TotalSeconds);
            this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            return true;
        }

        public void Dispose() => IsDisposed = true;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
