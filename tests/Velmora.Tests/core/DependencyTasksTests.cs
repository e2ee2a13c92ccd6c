/*
 * Pins down when DependencyTasks runs a callback that waits for names: at once if they are all
 * resolved, newest first when a name arrives later, no more than once, and not after a timeout.
 * Callbacks append to one list that is compared whole, so a wrong order and a repeated run both
 * fail. The waiting tasks and resolved names are static, which is why GameState is reset around
 * each test.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Core;

[Collection(GameState.Name)]
public sealed class DependencyTasksTests : IDisposable
{
    private readonly List<string> ran = [];

    public DependencyTasksTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_task_whose_names_are_resolved_runs_inside_AddTask_and_is_not_kept()
    {
        DependencyTasks.Resolve("a");
        DependencyTasks.AddTask(["a"], () => ran.Add("now"), 0, null);
        // With no names to wait for, a task counts as ready even when nothing has been resolved.
        DependencyTasks.AddTask([], () => ran.Add("empty"), 0, null);
        Assert.Equal(["now", "empty"], ran);
        Assert.Empty(DependencyTasks.AwaitingTasks);
    }

    [Fact]
    public void One_resolve_releases_its_waiting_tasks_newest_first()
    {
        DependencyTasks.AddTask(["a"], () => ran.Add("1"), 0, null);
        DependencyTasks.AddTask(["a", "b"], () => ran.Add("needs b"), 0, null);
        DependencyTasks.AddTask(["a"], () => ran.Add("2"), 0, null);
        DependencyTasks.AddTask(["a"], () => ran.Add("3"), 0, null);
        // The pass runs 3, 2 and 1, and skips the task that still lacks "b". The second call finds
        // nothing left to run for "a", so the list does not grow.
        DependencyTasks.Resolve("a");
        DependencyTasks.Resolve("a");
        Assert.Equal(["3", "2", "1"], ran);
        Assert.Single(DependencyTasks.AwaitingTasks);
    }

    [Fact]
    public void A_callback_that_resolves_and_adds_never_makes_a_task_run_twice()
    {
        DependencyTasks.AddTask(["b"], () => ran.Add("older"), 0, null);
        DependencyTasks.AddTask(["a"], () =>
        {
            ran.Add("first");
            // "a" is already resolved at this point, so the inner task runs inside AddTask, before
            // "b" releases the older one. The nested RunEligibleTasks must not find the task that
            // is still running, or it would start again without end.
            DependencyTasks.AddTask(["a"], () => ran.Add("added inside"), 0, null);
            DependencyTasks.Resolve("b");
            DependencyTasks.RunEligibleTasks();
        }, 0, null);
        DependencyTasks.Resolve("a");
        DependencyTasks.RunEligibleTasks();
        Assert.Equal(["first", "added inside", "older"], ran);
        Assert.Empty(DependencyTasks.AwaitingTasks);
    }

    [Fact]
    public void A_name_withdrawn_by_an_earlier_callback_holds_back_the_rest_of_the_pass()
    {
        DependencyTasks.AddTask(["a"], () => ran.Add("older"), 0, null);
        // Being newer, this task runs first and withdraws "a", so the pass has to check the names
        // again before each task. It is then used up, and the second Resolve reaches "older".
        DependencyTasks.AddTask(["a"], () => DependencyTasks.RemoveSolution("a"), 0, null);
        DependencyTasks.Resolve("a");
        Assert.Empty(ran);
        DependencyTasks.Resolve("a");
        Assert.Equal(["older"], ran);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var host = HeadlessHost.Create();
        DependencyTasks.AddTask(["a"], () => ran.Add("older"), 0, null);
        // Added last and therefore run first, so "older" in the list proves that the pass went on
        // after the exception. The host is there to collect the logged error.
        DependencyTasks.AddTask(["a"], () => throw new InvalidOperationException("boom"), 0, null);
        DependencyTasks.Resolve("a");
        Assert.Equal(["older"], ran);
        Assert.Contains(host.Logs.Messages(Engine.Platform.LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void After_an_injector_is_gone_tasks_wait_for_the_next_one()
    {
        using var host = HeadlessHost.Create();
        var first = new GameObject("first").AddComponent<Injector>();
        Assert.Same(first, Injector.current);
        GameObject.Destroy(first.GameObject);
        // The destruction takes effect with this step. It must also withdraw the injector's name,
        // or the task added below would run at once.
        host.Step();
        Assert.Null(Injector.current);

        DependencyTasks.AddTask([Injector.DependencyTaskName], () => ran.Add("injected"), 0, null);
        Assert.Empty(ran);
        // Adding the component resolves the name immediately; no frame is stepped before the
        // check.
        var second = new GameObject("second").AddComponent<Injector>();
        Assert.Equal(["injected"], ran);
        Assert.Same(second, Injector.current);
    }

    [Fact]
    public void A_timed_out_task_calls_its_timeout_once_and_never_runs()
    {
        using var host = HeadlessHost.Create();
        DependencyTasks.AddTask(["late"], () => ran.Add("task"), 0.5f, () => ran.Add("timeout"));
        // With time scale 0 the timeout must still count real time: at 0.45 seconds it is not due,
        // at 0.55 it has passed the limit of 0.5. The late Resolve and the extra second show that
        // neither callback runs afterwards.
        host.Time.TimeScale = 0;
        host.Advance(0.45);
        Assert.Empty(ran);
        host.Advance(0.1);
        DependencyTasks.Resolve("late");
        host.Advance(1);
        Assert.Equal(["timeout"], ran);
    }
}
