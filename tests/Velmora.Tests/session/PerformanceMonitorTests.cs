/*
 * Records frame times through a PerformanceMonitor and checks the statistics drawn from them.
 * Frames sets the host's frame length and steps once per value, so a test knows exactly what was
 * recorded. Enable starts a recording, Disable stops it and computes the figures, and these stay
 * readable until they are computed again. The last test hands storage from a stopped monitor to
 * the next one and measures allocations.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Tests;
using Velmora.Utils;

namespace Velmora.Tests.Session;

public sealed class PerformanceMonitorTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly PerformanceMonitor monitor;

    public PerformanceMonitorTests()
    {
        monitor = new PerformanceMonitor(host.Scheduler, host.Time);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Statistics_compare_each_frame_time_with_multiples_of_the_deviation()
    {
        monitor.Enable();
        Frames(0.016, 0.016, 0.017, 0.050);
        monitor.Disable();

        Assert.False(monitor.IsEnabled);
        Assert.Equal(0.02475, monitor.Mean, 1e-6);
        // The squared deviations add up to about 0.00085 and are divided by n - 1 = 3, not by 4.
        Assert.Equal(0.000284, monitor.Variance, 1e-6);
        Assert.Equal(0.01684, monitor.StandardDeviation, 1e-4);
        // Frame times are compared with the multiple itself, not with their distance from the
        // mean. With a deviation of 0.01684, both 0.017 and 0.05 exceed one, 0.05 exceeds two
        // (0.03368), and nothing exceeds three (0.0505).
        Assert.Equal((2, 1, 0), (monitor.OutliersBy1StdDev.Count, monitor.OutliersBy2StdDev.Count, monitor.OutliersBy3StdDev.Count));
        Assert.Equal(0.099, monitor.Duration, 1e-6);
    }

    [Fact]
    public void The_outliers_are_the_frame_times_in_order_and_stay_until_the_next_statistics()
    {
        monitor.Enable();
        Frames(0.016, 0.016, 0.017, 0.050);
        monitor.Disable();
        Assert.Equal([0.017, 0.05], monitor.OutliersBy1StdDev.Select(t => Math.Round(t, 6)));
        Assert.Equal(0.05, monitor.OutliersBy2StdDev[0], 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => monitor.OutliersBy2StdDev[1]);

        monitor.Enable();
        // The new frame is recorded, but the outliers still show the earlier run because no
        // statistics have been computed since.
        Frames(0.5);
        Assert.Equal([0.017, 0.05], monitor.OutliersBy1StdDev.Select(t => Math.Round(t, 6)));
        Assert.Equal(0.05, monitor.OutliersBy1StdDev[1], 6);

        monitor.Disable();
        // One frame has no deviation, so the recomputed outliers are empty.
        Assert.Empty(monitor.OutliersBy1StdDev);
        monitor.UpdateStatisticsUntilNow();
        Assert.Single(monitor.FrameTimes);
    }

    [Fact]
    public void One_frame_gives_its_mean_and_no_deviation()
    {
        monitor.Enable();
        Frames(0.02);
        monitor.Disable();
        // Frames stepped after Disable must not be recorded.
        host.Step(3);

        Assert.Single(monitor.FrameTimes);
        Assert.Equal(0.02, monitor.Mean, 1e-6);
        // With one frame the n - 1 divisor is zero, so both figures are NaN and no frame can count
        // as an outlier.
        Assert.True(double.IsNaN(monitor.Variance) && double.IsNaN(monitor.StandardDeviation));
        Assert.Empty(monitor.OutliersBy1StdDev);
    }

    [Fact]
    public void Enabling_again_keeps_the_frames_since_the_first_enable()
    {
        monitor.Enable();
        Frames(0.01, 0.01);
        monitor.Enable();
        Frames(0.01);
        Assert.Equal(3, monitor.FrameTimes.Count);
    }

    [Fact]
    public void Enabling_after_a_disable_starts_a_new_recording()
    {
        monitor.Enable();
        Frames(0.01, 0.01);
        monitor.Disable();
        monitor.Enable();
        Frames(0.03);
        Assert.Equal([0.03], monitor.FrameTimes.Select(t => Math.Round(t, 6)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Frames_are_recorded_in_real_time_whatever_the_time_scale(float timeScale)
    {
        // A scale of 0 stops game time, yet the recorded frame lengths must stay the real ones.
        host.Time.TimeScale = timeScale;
        monitor.Enable();
        Frames(0.016, 0.05);
        Assert.Equal([0.016, 0.05], monitor.FrameTimes.Select(t => Math.Round(t, 6)));
    }

    [Fact]
    public void No_frames_give_no_mean()
    {
        monitor.UpdateStatisticsUntilNow();
        Assert.True(double.IsNaN(monitor.Mean));
    }

    [Fact]
    public void A_monitor_of_the_next_run_takes_over_the_room_of_a_stopped_one_and_records_without_allocating()
    {
        var next = new PerformanceMonitor(host.Scheduler, host.Time);
        monitor.Enable();
        // The monitor is still recording, so this call must take nothing; the two frames below
        // still reach it.
        next.TakeStorageFrom(monitor);
        Frames(0.016, 0.05);
        monitor.Disable();
        double mean = monitor.Mean;

        // Now that it is stopped, its lists pass to the next monitor and read as empty here, while
        // plain figures such as the mean remain.
        next.TakeStorageFrom(monitor);
        Assert.Equal(mean, monitor.Mean);
        Assert.Empty(monitor.FrameTimes);
        Assert.Empty(monitor.OutliersBy1StdDev);

        host.FrameDelta = 0.02;
        long before = ThreadAllocations.Start();
        next.Enable();
        long enabling = GC.GetAllocatedBytesForCurrentThread() - before;
        before = ThreadAllocations.Start();
        host.Step(500);
        next.Disable();
        long recording = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(500, next.FrameTimes.Count);
        // Frames of equal length have a deviation of practically zero, so each of them exceeds it.
        // That fills the outlier list to its largest possible size for the allocation check.
        Assert.Equal(500, next.OutliersBy1StdDev.Count);
        // The every-frame call is the one object an enable makes.
        Assert.True(enabling < 256, $"{enabling} bytes to enable");
        Assert.True(recording == 0, $"{recording} bytes for the run");
    }

    private void Frames(params double[] durations)
    {
        foreach (double duration in durations)
        {
            host.FrameDelta = duration;
            host.Step();
        }
    }
}
