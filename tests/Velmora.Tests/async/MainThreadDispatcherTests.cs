/*
 * Checks how the dispatcher runs work on the main thread, depending on the thread that enqueues
 * it. Work from a worker waits in a queue that the host's frames drain, while work from the main
 * thread starts inside the call. OnWorker enqueues from another thread, MarkThisTheMainThread
 * names the current thread as the main one, and each host step then runs a frame. The actions
 * write into a shared trace that shows the order, frame and thread in which they ran.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Utils;
using Velmora.Utils.Async.Runners;

namespace Velmora.Tests.Async;

[Collection(GameState.Name)]
public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly MainThreadDispatcher dispatcher;
    /// <summary>
    /// Entries read "name@frame thread", so "b@2 main" means that b ran in frame 2 on the main
    /// thread.
    /// </summary>
    private readonly List<string> trace = [];

    public MainThreadDispatcherTests()
    {
        GameState.Reset();
        MainThreadDispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        dispatcher = MainThreadDispatcher.Create("MainScheduler", true);
    }

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public async Task Worker_actions_run_on_the_main_thread_in_order_one_per_frame()
    {
        // ToArray makes the lazy query enqueue all three actions on the worker, in order. The
        // array also keeps Task.Run from waiting for the callers, which cannot end before the
        // frames below.
        Task[] callers = await Task.Run(() => new[] { "a", "b", "c" }.Select(name => dispatcher.EnqueueAsync(() => Add(name))).ToArray());
        // The await may have resumed on another thread, so the thread that steps the host has to
        // be marked again before the first frame.
        MarkThisTheMainThread();

        host.Step();
        Assert.Equal(["a@1 main"], trace);
        host.Step(2);
        Assert.Equal(["a@1 main", "b@2 main", "c@3 main"], trace);
        await Task.WhenAll(callers);
    }

    [Fact]
    public async Task A_main_thread_action_runs_inside_the_call_ahead_of_the_queue()
    {
        Task queued = await OnWorker(() => dispatcher.EnqueueAsync(() => Add("queued")));
        MarkThisTheMainThread();

        Task now = dispatcher.EnqueueAsync(() => Add("now"));

        // The action has finished before any frame was stepped, which is why the trace shows it at
        // frame 0, ahead of work queued earlier.
        Assert.True(now.IsCompletedSuccessfully);
        host.Step();
        await queued;
        Assert.Equal(["now@0 main", "queued@1 main"], trace);
    }

    [Fact]
    public void A_failing_main_thread_action_is_logged_and_its_caller_completes()
    {
        MarkThisTheMainThread();
        // A lambda that just throws fits both Action and Func<Task>, so the cast picks the
        // overload under test.
        Task caller = dispatcher.EnqueueAsync((Action)(() => throw new InvalidOperationException("main boom")));
        // On the main thread the failure goes to the log alone and the caller's task succeeds; the
        // same failure from a worker faults its caller.
        Assert.True(caller.IsCompletedSuccessfully);
        Assert.True(host.Logs.Contains(LogLevel.Error, "main boom"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deferred_work_from_the_main_thread_does_not_block_the_call_and_its_caller_completes_when_it_ends(bool fails)
    {
        MarkThisTheMainThread();
        Task? caller = null;
        bool returnedWhileRunning = false;
        // Enqueued by game code inside a frame, as the game does it.
        host.Scheduler.AfterFrames(0, () =>
        {
            caller = dispatcher.EnqueueAsync(async () =>
            {
                Add("deferred");
                await GameTime.NextFrame();
                await GameTime.NextFrame();
                Add("deferred done");
                if (fails)
                {
                    throw new InvalidOperationException("late boom");
                }
            });
            // Read inside the frame, straight after the call, to show that the call came back
            // while the work was still pending.
            returnedWhileRunning = !caller.IsCompleted;
        });

        // The work starts in frame 1 and waits for two more frames, so it is unfinished after two
        // steps and ends in the third.
        host.Step(2);
        Assert.True(returnedWhileRunning);
        Assert.Equal(["deferred@1 main"], trace);
        Assert.False(caller!.IsCompleted);
        host.Step();

        Assert.Equal(["deferred@1 main", "deferred done@3 main"], trace);
        Assert.True(caller.IsCompletedSuccessfully);
        Assert.Equal(fails, host.Logs.Contains(LogLevel.Error, "late boom"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failing_worker_action_is_logged_by_the_drain_and_faults_its_caller(bool deferred)
    {
        // In the deferred case the delegate throws before it returns a task, so the dispatcher has
        // no task to watch and must handle the exception from the call itself.
        Task caller = await OnWorker(() => deferred
            ? dispatcher.EnqueueAsync((Func<Task>)(() => throw new InvalidOperationException("worker boom")))
            : dispatcher.EnqueueAsync((Action)(() => throw new InvalidOperationException("worker boom"))));
        Task after = await OnWorker(() => dispatcher.EnqueueAsync(() => Add("after")));
        MarkThisTheMainThread();
        // One frame goes to the failing action and one to the action behind it, which must still
        // run.
        host.Step(2);

        await Assert.ThrowsAsync<InvalidOperationException>(() => caller);
        await after;
        Assert.True(host.Logs.Contains(LogLevel.Error, "worker boom"));
    }

    [Fact]
    public async Task A_deferred_runner_keeps_the_queue_busy_until_its_task_ends()
    {
        Task[] callers = await Task.Run(() => new[]
        {
            dispatcher.EnqueueAsync(async () =>
            {
                Add("deferred");
                // Three waits after a start in frame 1 bring the end to frame 4.
                for (int i = 0; i < 3; i++)
                {
                    await GameTime.NextFrame();
                }
                Add("deferred done");
            }),
            dispatcher.EnqueueAsync(() => Add("behind")),
        });
        MarkThisTheMainThread();

        host.Step(6);

        // The drain hears of the end in the next frame's continuations, and the runner behind starts a frame later.
        Assert.Equal(["deferred@1 main", "deferred done@4 main", "behind@6 main"], trace);
        await Task.WhenAll(callers);
    }

    [Fact]
    public async Task Completed_ends_after_everything_queued_before_it()
    {
        Task completed = await OnWorker(() =>
        {
            _ = dispatcher.EnqueueAsync(() => Add("one"));
            _ = dispatcher.EnqueueAsync(() => Add("two"));
            return dispatcher.Completed();
        });
        MarkThisTheMainThread();
        // The two frames run the two actions, and the completion task needs a turn of its own in
        // the third.
        host.Step(2);
        Assert.False(completed.IsCompleted);
        host.Step();
        await completed;
        Assert.Equal(["one@1 main", "two@2 main"], trace);
    }

    [Fact]
    public async Task A_runner_without_tasks_faults_and_is_never_queued()
    {
        await Assert.ThrowsAsync<IndexOutOfRangeException>(() => dispatcher.Enqueue(new SerialQueueTests.EmptyRunner()));
        // A single step is enough for this value, which shows that the empty runner took no place
        // in the queue ahead of it.
        Task<int> value = await OnWorker(() => dispatcher.EnqueueAsync(() => 3));
        MarkThisTheMainThread();
        host.Step();
        Assert.Equal(3, await value);
    }

    [Fact]
    public async Task A_faulted_task_of_a_value_gives_the_empty_value()
    {
        MarkThisTheMainThread();
        // The exception is logged instead of rethrown, and the caller gets 0, the default of int,
        // so it cannot tell the failure from a real 0.
        Assert.Equal(0, await dispatcher.EnqueueAsync(Task.FromException<int>(new TimeoutException())));
        Assert.True(host.Logs.Contains(LogLevel.Error, "TaskedRunner fault: System.TimeoutException"));
    }

    [Fact]
    public async Task A_cancelled_task_of_a_value_from_a_worker_is_logged_and_faults_its_caller()
    {
        Task<int> caller = await OnWorker(() => dispatcher.EnqueueAsync(Task.FromCanceled<int>(new CancellationToken(true))));
        MarkThisTheMainThread();
        host.Step();
        // WhenAny waits for the end without throwing, so the state of the caller's task can be
        // checked: faulted, although the task handed in was cancelled.
        await Task.WhenAny(caller);

        Assert.True(caller.IsFaulted, $"the caller's task ended {caller.Status}");
        Assert.True(host.Logs.Contains(LogLevel.Error, "MainThreadDispatcher: System.InvalidOperationException"));
    }

    // Runs the call on a thread of its own, never one the test ran on, and hands back what it returned (Task.Run
    // would await a returned task instead).
    private static Task<T> OnWorker<T>(Func<T> call) => Task.Factory.StartNew(call, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // The test resumes after an await on whichever thread; the frames it steps run there.
    private static void MarkThisTheMainThread() => MainThreadDispatcher.MainThreadId = Environment.CurrentManagedThreadId;

    private void Add(string name) => trace.Add($"{name}@{host.Time.FrameCount}{(Environment.CurrentManagedThreadId == MainThreadDispatcher.MainThreadId ? " main" : " worker")}");
}
