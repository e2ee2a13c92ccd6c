/*
 * Checks when the host's scheduler runs the calls given to it and when it lets them go: by delay,
 * frame count, condition, repetition or fixed step. Each test registers callbacks, moves the
 * headless host on by frames or seconds, and compares what ran. A delayed call that has fired is
 * dropped by the scheduler and can then be armed again with Again, which the last two tests build
 * on.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Tests.Timing;

public class SchedulerTests
{
    [Fact]
    public void At_time_scale_zero_real_time_calls_fire_and_scaled_ones_wait()
    {
        using var host = HeadlessHost.Create();
        host.Time.TimeScale = 0;
        var fired = new List<string>();
        host.Scheduler.After(0.5f, () => fired.Add("real"), TimeKind.Real);
        host.Scheduler.After(0.5f, () => fired.Add("scaled"), TimeKind.Scaled);
        var lerp = new List<float>();
        host.Scheduler.Lerp(0.25f, lerp.Add);

        host.Advance(1.0);
        Assert.Equal(["real"], fired);
        // The lerp was given no time kind and still reaches 1 at time scale 0. Its values never go
        // back, and 1 is passed just once.
        Assert.Equal(1f, lerp[^1]);
        Assert.True(lerp.Zip(lerp.Skip(1)).All(p => p.First <= p.Second));
        Assert.Single(lerp, 1f);

        host.Time.TimeScale = 1;
        host.Advance(0.6);
        Assert.Equal(["real", "scaled"], fired);
    }

    [Fact]
    public void Frame_counted_and_conditional_calls_fire_once_when_due()
    {
        using var host = HeadlessHost.Create();
        var fired = new List<string>();
        bool ready = false;
        host.Scheduler.AfterFrames(2, () => fired.Add($"frames@{host.Time.FrameCount}"));
        host.Scheduler.Until(() => ready, () => fired.Add($"until@{host.Time.FrameCount}"));
        host.Step(3);
        ready = true;
        host.Step(3);
        // Frame 3 ends with ready still false, so the condition first holds in frame 4; frames 5
        // and 6 add no second entry.
        Assert.Equal(["frames@2", "until@4"], fired);
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    [Fact]
    public void Repeating_calls_stop_when_aborted_or_when_their_owner_is_destroyed()
    {
        using var host = HeadlessHost.Create();
        var owner = new GameObject("owner");
        int everyFrame = 0;
        int everySecond = 0;
        int fixedSteps = 0;
        host.Scheduler.EveryFrame(() => everyFrame++, owner);
        ScheduledCall periodic = host.Scheduler.Every(1f, () => everySecond++);
        host.Scheduler.EveryFixedStep(() => fixedSteps++, owner);

        host.Advance(2.5);
        // 2.5 s is 150 frames of 1/60 s, 125 fixed steps of 0.02 s, and two whole seconds.
        Assert.Equal(150, everyFrame);
        Assert.Equal(2, everySecond);
        Assert.Equal(125, fixedSteps);

        GameObject.Destroy(owner);
        periodic.Abort();
        // The owner lives until the end of this frame, so its calls still run once more.
        host.Step();
        (int frame, int fixedStep) = (everyFrame, fixedSteps);
        host.Advance(2.0);
        // The extra frame makes 151, but its 1/60 s is less than one fixed step of 0.02 s, so the
        // fixed count stays at 125.
        Assert.Equal((151, 125), (frame, fixedStep));
        Assert.Equal((frame, fixedStep), (everyFrame, fixedSteps));
        Assert.Equal(2, everySecond);
        Assert.True(periodic.IsDone);
    }

    [Fact]
    public void A_throwing_call_is_logged_and_stopped_without_stopping_others()
    {
        using var host = HeadlessHost.Create();
        int good = 0;
        host.Scheduler.EveryFrame(() => throw new InvalidOperationException("bad call"));
        host.Scheduler.EveryFrame(() => good++);
        host.Step(3);
        Assert.Equal(3, good);
        // One entry for three frames means the throwing call was stopped after its first run.
        Assert.Single(host.Logs.Entries, e => e.Message.Contains("bad call", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_delayed_call_scheduled_again_runs_again_from_then_as_the_same_call_once_dropped()
    {
        using var host = HeadlessHost.Create();
        int fired = 0;
        ScheduledCall call = host.Scheduler.After(0.1f, () => fired++);
        host.Advance(0.2);
        Assert.Equal(1, fired);

        Assert.Same(call, host.Scheduler.Again(call, 0.1f));
        // The new delay counts from the call to Again: not fired after 0.05 s, fired by 0.15 s.
        host.Advance(0.05);
        Assert.Equal(1, fired);
        host.Advance(0.1);
        Assert.Equal(2, fired);

        // Aborted and armed again in the same frame, it still waits to be dropped: a new call takes its place.
        Assert.Same(call, host.Scheduler.Again(call, 0.1f));
        call.Abort();
        ScheduledCall fresh = host.Scheduler.Again(call, 0.1f);
        Assert.NotSame(call, fresh);
        // A call that is still waiting cannot be armed again; fresh stays armed and fires once,
        // the third count in all.
        Assert.Throws<InvalidOperationException>(() => host.Scheduler.Again(fresh, 0.1f));
        host.Advance(0.2);
        Assert.Equal(3, fired);
        Assert.True(call.IsDone);
    }

    [Fact]
    public void Arming_a_dropped_delayed_call_again_allocates_nothing()
    {
        using var host = HeadlessHost.Create();
        int fired = 0;
        ScheduledCall call = host.Scheduler.After(0, () => fired++);
        // Both ways of arming run once before the measurement, so allocations made on first use
        // are not counted.
        host.Step(2);
        host.Scheduler.Again(call, 0);
        host.Step(2);

        const int rounds = 20;
        long before = ThreadAllocations.Start();
        for (int i = 0; i < rounds; i++)
        {
            host.Scheduler.Again(call, 0);
            // One step has to both fire the call and drop it; otherwise the next Again would
            // return a new object and allocate.
            host.Step(1);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / (double)rounds} bytes per round");
        Assert.Equal(2 + rounds, fired);
    }
}
