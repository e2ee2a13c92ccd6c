/*
 * Checks when the job system hands back a result, and what becomes of a job that throws, is
 * cancelled or loses its owner. SumJob writes its sum and the id of its thread into an array the
 * test keeps, which shows whether and where it ran. The headless tests run jobs on the main thread
 * one frame after scheduling. The others build a plain EngineHost whose jobs run on the pool, and
 * hold a job back with a gate; there a handle completes in a frame, not when the worker ends.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Tests.Timing;

public class JobSystemTests
{
    /// <summary>Adds the numbers it was given into its result slot, after waiting for its gate if it has one.</summary>
    private struct SumJob(int[] input, int[] result, ManualResetEventSlim? gate = null) : IJob
    {
        public readonly void Execute()
        {
            // Blocks the thread that runs the job until the test sets the gate, so the test
            // decides how long the job stays unfinished.
            gate?.Wait();
            // Empty input throws before either slot is written, so result[0] stays 0 for a failed
            // job as it does for one that never ran.
            if (input.Length == 0)
            {
                throw new InvalidOperationException("nothing to add");
            }
            result[0] = input.Sum();
            result[1] = Environment.CurrentManagedThreadId;
        }
    }

    private sealed class Scheduling : Behaviour
    {
        public readonly List<string> trace = [];

        protected internal override async void Start()
        {
            int[] result = new int[2];
            JobHandle handle = Host.Jobs.Schedule(new SumJob([1, 2, 3], result));
            trace.Add($"scheduled@{Host.Time.FrameCount}");
            await handle;
            // SumJob stored its thread id in result[1]; if it equals the current one, the job ran
            // on the main thread.
            trace.Add($"sum {result[0]}@{Host.Time.FrameCount} main={result[1] == Environment.CurrentManagedThreadId}");
        }
    }

    [Fact]
    public void Headless_a_result_appears_exactly_on_the_frame_after_scheduling()
    {
        using var host = HeadlessHost.Create();
        var scheduling = new GameObject("scheduler").AddComponent<Scheduling>();

        host.Step(3);

        Assert.Equal(["scheduled@1", "sum 6@2 main=True"], scheduling.trace);
        Assert.Equal(0, host.Engine.Jobs.PendingCount);
    }

    public enum Ending
    {
        OwnerDestroyed,
        TokenCancelled,
        JobThrows,
    }

    [Theory]
    [InlineData(Ending.OwnerDestroyed)]
    [InlineData(Ending.TokenCancelled)]
    [InlineData(Ending.JobThrows)]
    public void Headless_a_job_that_lost_its_owner_never_runs_and_a_throwing_one_faults(Ending ending)
    {
        using var host = HeadlessHost.Create();
        var owner = new GameObject("sequence");
        using var cancellation = new CancellationTokenSource();
        int[] result = new int[2];
        JobHandle? handle = null;
        // Inside a frame, as the game does it: a destroyed owner is gone at the end of that frame.
        host.Scheduler.AfterFrames(0, () =>
        {
            // Empty input makes SumJob throw; the other cases get numbers whose sum, 9, would show
            // up in result[0] if the job ran.
            handle = host.Engine.Jobs.Schedule(new SumJob(ending == Ending.JobThrows ? [] : [4, 5], result), owner, cancellation.Token);
            if (ending == Ending.OwnerDestroyed)
            {
                GameObject.Destroy(owner);
            }
            else if (ending == Ending.TokenCancelled)
            {
                cancellation.Cancel();
            }
        });

        host.Step(2);

        Assert.Equal(ending == Ending.JobThrows, handle!.Task.IsFaulted);
        Assert.Equal(ending != Ending.JobThrows, handle.IsCanceled);
        Assert.Equal(0, result[0]);
    }

    [Fact]
    public async Task On_the_pool_a_result_is_taken_on_the_first_frame_after_the_job_finished()
    {
        using var host = new EngineHost(new EngineHostOptions { Clock = new ManualClock(), InputSource = new ScriptedInput() });
        using var gate = new ManualResetEventSlim();
        int[] result = new int[2];
        JobHandle handle;
        try
        {
            handle = host.Jobs.Schedule(new SumJob([2, 2], result, gate));
            Step(host, 3);
            Assert.False(handle.IsCompleted);
        }
        finally
        {
            // Set in finally, so that a failing assertion does not leave the pool thread blocked
            // on the gate.
            gate.Set();
        }
        await handle.Worker!;
        // The worker has ended, yet the handle stays open until the next frame polls it.
        Assert.False(handle.IsCompleted);

        Step(host, 1);

        Assert.True(handle.Task.IsCompletedSuccessfully);
        Assert.Equal(4, result[0]);
        Assert.NotEqual(host.MainContext.MainThreadId, result[1]);
    }

    [Fact]
    public async Task On_the_pool_a_job_whose_owner_went_while_it_ran_is_dropped()
    {
        using var host = new EngineHost(new EngineHostOptions { Clock = new ManualClock(), InputSource = new ScriptedInput() });
        using var gate = new ManualResetEventSlim();
        var owner = new GameObject("sequence", host);
        JobHandle handle;
        try
        {
            handle = host.Jobs.Schedule(new SumJob([2, 2], new int[2], gate), owner);
            GameObject.Destroy(owner);
            Step(host, 2);
        }
        finally
        {
            gate.Set();
        }

        // The two frames cancelled the handle while the job was still blocked, so dropping a job
        // does not wait for its worker.
        Assert.True(handle.IsCanceled);
        Assert.Equal(0, host.Jobs.PendingCount);
        // Lets the job get past the gate before the gate is disposed at the end of the method.
        await handle.Worker!;
    }

    // The pool does not care about time: a frame is a poll.
    private static void Step(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
        }
    }
}
