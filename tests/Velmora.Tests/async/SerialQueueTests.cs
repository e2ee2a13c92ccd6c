/*
 * Pins down the order, failure and scheduling rules of ExtendedSerialTaskQueue and the runners it
 * takes. A queue built with null runs its items on worker threads, so those tests await the
 * returned tasks. A queue built on the host's main scheduler moves only when host.Step runs, which
 * lets a test count frames. Items report through Add into the shared trace, and the tests compare
 * that list once the items are done.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Utils.Async;
using Velmora.Utils.Async.Runners;

namespace Velmora.Tests.Async;

public sealed class SerialQueueTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// Guards trace, because items of a worker queue call Add from pool threads.
    /// </summary>
    private readonly Lock gate = new();
    private readonly List<string> trace = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public async Task Worker_pool_items_run_one_after_another_in_enqueue_order()
    {
        var queue = new ExtendedSerialTaskQueue(null);
        // Asynchronous continuations matter here: without them SetResult could run the rest of the
        // test inline on the item's own thread, before that item has reached its gate.
        TaskCompletionSource[] started = [.. Enumerable.Range(0, 3).Select(_ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously))];
        TaskCompletionSource[] gates = [.. Enumerable.Range(0, 3).Select(_ => new TaskCompletionSource())];
        // A DeferredRunner holds a task that is created but not started, which is what lets the
        // loop below tell a waiting item from a started one by its status.
        IRunner[] runners = [.. Enumerable.Range(0, 3).Select(i => new DeferredRunner(async () =>
        {
            Add($"start {i + 1}");
            started[i].SetResult();
            await gates[i].Task;
            Add($"end {i + 1}");
        }))];
        Task[] items = [.. runners.Select(queue.Enqueue)];

        for (int i = 0; i < runners.Length; i++)
        {
            // Once this completes, item i has been started but cannot finish, since its gate opens
            // only at the end of this pass. With i = 0 the items 2 and 3 are checked, with i = 2
            // the slice is empty.
            await started[i].Task;
            // While an item is held at its gate, every item behind it is still cold.
            Assert.All(runners[(i + 1)..], behind => Assert.Equal(TaskStatus.Created, behind.Tasks[0].Status));
            gates[i].SetResult();
        }
        await Task.WhenAll(items);

        Assert.Equal(["start 1", "end 1", "start 2", "end 2", "start 3", "end 3"], trace);
    }

    [Fact]
    public void An_asynchronous_item_holds_back_the_next_until_its_task_ends()
    {
        var queue = new ExtendedSerialTaskQueue(TestScheduler.MainOf(host));
        // Nothing runs before the first step. The item starts in frame 1, its two NextFrame waits
        // carry it to frame 3, and the queue takes up the next item one frame later, in frame 4.
        _ = queue.EnqueueAsync(async () =>
        {
            Add($"first@{host.Time.FrameCount}");
            await GameTime.NextFrame();
            await GameTime.NextFrame();
            Add($"first done@{host.Time.FrameCount}");
        });
        _ = queue.EnqueueAsync(() => Add($"second@{host.Time.FrameCount}"));

        host.Step(5);

        Assert.Equal(["first@1", "first done@3", "second@4"], trace);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_failing_item_faults_its_caller_is_logged_when_asked_and_the_next_still_runs(bool printExceptions)
    {
        var queue = new ExtendedSerialTaskQueue(null) { PrintExceptions = printExceptions };
        Task failing = queue.EnqueueAsync(() => throw new InvalidOperationException("boom"));
        Task next = queue.EnqueueAsync(() => Add("next"));

        // Awaiting the caller's task gives the plain InvalidOperationException, while the log line
        // below names the AggregateException around it.
        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        await next;

        Assert.Equal(["next"], trace);
        // Contains must equal the flag, so the case with false also proves that no such line was
        // logged.
        Assert.Equal(printExceptions, host.Logs.Contains(LogLevel.Error, "ExtendedSerialTaskQueue task failure: System.AggregateException"));
    }

    [Fact]
    public async Task A_deferred_function_that_throws_at_once_faults_the_caller()
    {
        var queue = new ExtendedSerialTaskQueue(null);
        // The cast picks the Func<Task> overload, as a lambda that only throws would fit other
        // delegate types too. The function fails before it has returned any task, so there is no
        // inner task that could carry the error.
        await Assert.ThrowsAsync<InvalidOperationException>(() => queue.EnqueueAsync((Func<Task>)(() => throw new InvalidOperationException("at once"))));
        Assert.Equal(5, await queue.EnqueueAsync(() => 5));
    }

    public static TheoryData<IRunner?, Type> BadRunners => new()
    {
        { null, typeof(ArgumentNullException) },
        { new EmptyRunner(), typeof(IndexOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(BadRunners))]
    public async Task A_bad_runner_faults_the_returned_task_and_queues_nothing(IRunner? runner, Type error)
    {
        var queue = new ExtendedSerialTaskQueue(null);
        // This call must not throw by itself, for a null runner either: the error has to arrive
        // through the returned task.
        Task enqueued = queue.Enqueue(runner!);
        Exception thrown = await Assert.ThrowsAnyAsync<Exception>(() => enqueued);
        // ThrowsAnyAsync accepts derived types as well, so the exact type is compared here.
        Assert.IsType(error, thrown);
        if (thrown is ArgumentNullException missing)
        {
            Assert.Equal("runner", missing.ParamName);
        }
        // A later item still completes, so the refused runner has left nothing behind that blocks
        // the queue.
        Assert.Equal(1, await queue.EnqueueAsync(() => 1));
    }

    [Fact]
    public async Task A_running_first_task_is_not_started_again_and_its_end_is_awaited()
    {
        var queue = new ExtendedSerialTaskQueue(null);
        var release = new TaskCompletionSource();
        var running = Task.Run(async () =>
        {
            Add("running");
            await release.Task;
        });
        // The task from Task.Run is already under way and Task.Start would throw on it, so the
        // queue may only wait for its end.
        Task item = queue.Enqueue(new TaskedRunner(running));
        Task next = queue.EnqueueAsync(() => Add("next"));
        // The running task is held by release, so the item behind it cannot have completed yet.
        Assert.False(next.IsCompleted);

        release.SetResult();
        await Task.WhenAll(item, next);

        Assert.Equal(["running", "next"], trace);
    }

    [Fact]
    public void Enqueueing_from_the_queue_own_scheduler_warns_and_still_queues()
    {
        var queue = new ExtendedSerialTaskQueue(TestScheduler.MainOf(host));
        // The outer body runs on the queue's own scheduler, which is the condition for the
        // warning. It discards the inner task: awaiting it would deadlock, since the inner item
        // waits for the outer one to end.
        _ = queue.EnqueueAsync(() =>
        {
            _ = queue.EnqueueAsync(() => Add("nested"));
        });
        host.Step(3);

        string warning = "Creating a task on the same scheduler as Current. It may produce Deadlocks if this task is nested awaiting.";
        Assert.Single(host.Logs.Messages(LogLevel.Warning), warning);
        Assert.Equal(["nested"], trace);
    }

    [Fact]
    public async Task A_value_function_gives_its_value_or_faults_with_its_error()
    {
        var queue = new ExtendedSerialTaskQueue(null);
        Assert.Equal("value", await queue.EnqueueAsync(() => "value"));
        Assert.Equal(8, await queue.EnqueueAsync(async () =>
        {
            await Task.Yield();
            return 8;
        }));
        // The cast selects the overload for value functions, because a lambda that only throws has
        // no return type to infer.
        await Assert.ThrowsAsync<FormatException>(() => queue.EnqueueAsync((Func<int>)(() => throw new FormatException())));
    }

    [Fact]
    public async Task A_tasked_runner_over_a_faulted_task_logs_the_innermost_error_and_keeps_no_result()
    {
        // The fault is wrapped once more in an AggregateException, so the log line must have
        // unwrapped it to name the TimeoutException.
        var runner = new TaskedRunner<int>(Task.FromException<int>(new AggregateException(new TimeoutException("inner"))));
        // This await must not throw: the runner logs the fault and its last task still ends
        // normally.
        await runner.Tasks[^1];
        Assert.Null(runner.Result);
        Assert.True(host.Logs.Contains(LogLevel.Error, "TaskedRunner fault: System.TimeoutException: inner"));
    }

    [Fact]
    public async Task A_cancelled_task_of_a_value_faults_the_caller_and_the_next_item_still_runs()
    {
        var queue = new ExtendedSerialTaskQueue(null);
        // Task.FromCanceled accepts only a token that is already cancelled, hence the true.
        Task cancelled = queue.Enqueue(new TaskedRunner<int>(Task.FromCanceled<int>(new CancellationToken(true))));
        // WhenAny waits for the end without rethrowing, so the status and the exception can be
        // examined afterwards.
        await Task.WhenAny(cancelled);

        Assert.True(cancelled.IsFaulted, $"the caller's task ended {cancelled.Status}");
        Assert.IsType<InvalidOperationException>(cancelled.Exception!.InnerException);
        Assert.Equal(2, await queue.EnqueueAsync(() => 2));
    }

    private void Add(string entry)
    {
        lock (gate)
        {
            trace.Add(entry);
        }
    }

    public sealed class EmptyRunner : IRunner
    {
        /// <summary>
        /// The empty collection is an array, so reading its first element raises the
        /// IndexOutOfRangeException that BadRunners expects.
        /// </summary>
        public IReadOnlyList<Task> Tasks => [];
    }
}
