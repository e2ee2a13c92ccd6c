/*
 * Checks SceneEvent, which calls methods on behaviours by target and method name and also runs
 * plain delegates. The tests register listeners, invoke the event, then compare a call list, the
 * host's error log or a count of allocated bytes. Small nested behaviours play the targets: Door
 * records its calls, Counter just counts them, Gate blocks inside its call, and Editor changes the
 * listener list during an invoke. Each test creates its host before its game objects, most of
 * which are made without naming an engine.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Core;

public class SceneEventTests
{
    private sealed class Door : Behaviour
    {
        public List<string> calls = [];

        public void Open() => calls.Add($"{GameObject.Name} open");

        public void Close() => calls.Add($"{GameObject.Name} close");

        /// <summary>
        /// The name exists but the method takes a parameter, so a listener on it does not resolve.
        /// This is a different way to fail than a missing name.
        /// </summary>
        public void Lock(int code) => calls.Add($"lock {code}");
    }

    [Fact]
    public void Listeners_are_called_in_order_on_their_own_targets()
    {
        using var host = HeadlessHost.Create();
        var calls = new List<string>();
        Door front = new GameObject("front").AddComponent<Door>();
        Door back = new GameObject("back").AddComponent<Door>();
        // Both doors write to one list, so the order of calls across the two targets can be
        // compared.
        front.calls = back.calls = calls;
        var reaction = new SceneEvent().AddListener(back, "Close").AddListener(front, "Open").AddListener(back, "Open");

        reaction.Invoke();

        Assert.Equal(["back close", "front open", "back open"], calls);
    }

    [Fact]
    public void Runtime_listeners_follow_the_scene_listeners_and_leave_when_removed()
    {
        using var host = HeadlessHost.Create();
        var calls = new List<string>();
        Door door = new GameObject("front").AddComponent<Door>();
        door.calls = calls;
        var reaction = new SceneEvent().AddListener(door, "Open");
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match it.
        Action listening = () => calls.Add("code");
        reaction.AddListener(listening);
        reaction.AddListener(() => calls.Add("other"));

        reaction.Invoke();
        reaction.RemoveListener(listening);
        reaction.Invoke();

        Assert.Equal(["front open", "code", "other", "front open", "other"], calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Lock")]
    public void A_method_that_does_not_resolve_is_logged_once_naming_object_and_method(string method)
    {
        using var host = HeadlessHost.Create();
        Door door = new GameObject("front").AddComponent<Door>();
        // The listener that cannot resolve stands first, so the recorded "front open" shows that
        // the invoke carries on past it.
        var reaction = new SceneEvent().AddListener(door, method).AddListener(door, "Open");

        reaction.Invoke();
        reaction.Invoke();

        // Single demands exactly one error after two invokes, so the second one must not report
        // the same listener again.
        string error = Assert.Single(host.Logs.Messages(LogLevel.Error));
        Assert.Contains("front", error, StringComparison.Ordinal);
        Assert.Contains($"'{method}'", error, StringComparison.Ordinal);
        Assert.Equal(["front open", "front open"], door.calls);
    }

    [Fact]
    public void A_destroyed_target_is_skipped()
    {
        using var host = HeadlessHost.Create();
        Door door = new GameObject("front").AddComponent<Door>();
        var reaction = new SceneEvent().AddListener(door, "Open");
        GameObject.Destroy(door.GameObject);
        // The step between Destroy and the invoke lets a frame pass, so the target is already gone
        // when the event reaches it.
        host.Step();

        reaction.Invoke();

        Assert.Empty(door.calls);
        Assert.Empty(host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_listener_added_or_removed_by_a_reaction_takes_effect_from_the_next_invoke()
    {
        using var host = HeadlessHost.Create();
        var calls = new List<string>();
        Door front = new GameObject("front").AddComponent<Door>();
        Door back = new GameObject("back").AddComponent<Door>();
        front.calls = back.calls = calls;
        var reaction = new SceneEvent();
        Editor editor = new GameObject("editor").AddComponent<Editor>();
        editor.reaction = reaction;
        editor.added = back;
        // Edit is listener 0 and "Open" is listener 1. In the first invoke Edit removes "Open" and
        // appends "Close", yet the front door still opens because the invoke walks a copy. In the
        // second, Edit returns at once and the back door closes.
        reaction.AddListener(editor, nameof(Editor.Edit)).AddListener(front, "Open");

        reaction.Invoke();
        reaction.Invoke();

        Assert.Equal(["front open", "back close"], calls);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void A_warmed_or_resolved_reaction_invokes_without_allocating(int listeners, bool resolvedAhead)
    {
        using var host = HeadlessHost.Create();
        var counter = new GameObject("counter").AddComponent<Counter>();
        var reaction = new SceneEvent();
        for (int i = 0; i < listeners; i++)
        {
            reaction.AddListener(counter, nameof(Counter.Count));
        }
        // The copies an invoke walks come from the host's pool, which any earlier invoke of as many listeners fills.
        var warmer = new GameObject("warmer").AddComponent<Counter>();
        var warming = new SceneEvent();
        for (int i = 0; i < listeners; i++)
        {
            warming.AddListener(warmer, nameof(Counter.Count));
        }
        warming.Invoke();
        // Both branches prepare the event before measuring, but resolving calls no listener, while
        // the invoke adds one call per listener to the count.
        if (resolvedAhead)
        {
            reaction.ResolveListeners();
        }
        else
        {
            reaction.Invoke();
        }

        const int invokes = 100;
        long before = ThreadAllocations.Start();
        for (int i = 0; i < invokes; i++)
        {
            reaction.Invoke();
        }
        // The runtime counts these bytes per thread, so tests running in parallel do not disturb
        // the result.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that the measured invokes really reached their targets. Four listeners give 100 *
        // 4 = 400 calls when resolved ahead, and 101 * 4 = 404 when warmed by an invoke.
        Assert.Equal((invokes + (resolvedAhead ? 0 : 1)) * listeners, counter.count);
        Assert.True(bytes == 0, $"{bytes / (double)invokes} bytes per invoke");
    }

    [Fact]
    public async Task A_warmed_reaction_allocates_nothing_while_a_host_on_another_thread_is_in_the_middle_of_an_invoke()
    {
        using var host = HeadlessHost.Create();
        var counter = new GameObject("counter").AddComponent<Counter>();
        var reaction = new SceneEvent().AddListener(counter, nameof(Counter.Count));
        reaction.Invoke();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var other = Task.Run(() =>
        {
            using var otherHost = HeadlessHost.Create();
            // This object names its engine, as two hosts are alive at the same time on different
            // threads.
            var gate = new GameObject("gate", otherHost.Engine).AddComponent<Gate>();
            (gate.entered, gate.release) = (entered, release);
            new SceneEvent().AddListener(gate, nameof(Gate.Hold)).Invoke();
        });

        long bytes;
        try
        {
            // Waits until the other thread is inside Hold, so the measured invoke surely overlaps
            // an unfinished one.
            entered.Wait();
            bytes = ThreadAllocations.Exact(reaction.Invoke);
        }
        finally
        {
            // Released even if the measurement throws; otherwise the other thread would stay
            // blocked in Hold.
            release.Set();
        }
        // Awaiting rethrows a failure from the other thread, and lets it finish with both events
        // before they are disposed.
        await other;

        Assert.Equal(0, bytes);
    }

    // Holds its invoke, and the copy the invoke walks, until released.
    private sealed class Gate : Behaviour
    {
        /// <summary>
        /// Both events must be set before the invoke, since Hold uses them without a null check.
        /// </summary>
        public ManualResetEventSlim? entered;
        public ManualResetEventSlim? release;

        public void Hold()
        {
            entered!.Set();
            release!.Wait();
        }
    }

    private sealed class Counter : Behaviour
    {
        public int count;

        public void Count() => count++;
    }

    // Its first call removes the listener after its own and adds one that closes the back door.
    private sealed class Editor : Behaviour
    {
        public SceneEvent reaction = new();
        public Door? added;
        private bool edited;

        public void Edit()
        {
            // After the first call the list is Edit, "Close". Without this guard the second call
            // would remove "Close" at index 1 and append another.
            if (edited)
            {
                return;
            }
            edited = true;
            // Index 1 holds as long as the test registers Edit first and the listener to be
            // removed right after it.
            reaction.Listeners.RemoveAt(1);
            reaction.AddListener(added!, "Close");
        }
    }
}
