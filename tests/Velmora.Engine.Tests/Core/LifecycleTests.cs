/*
 * Pins down the order in which behaviours are called and the moment at which enabling, disabling
 * and destroying take effect. Each test creates a headless host and steps its frames by hand. Most
 * attach Probe behaviours that write lines such as "a.Awake" into a shared CallLog, and compare
 * those lines with the expected order. Hooks such as onUpdate let a probe act in the middle of a
 * frame.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The log is set only after AddComponent returns. Tests that expect an Awake line therefore
    /// add the probe to an inactive object or inside a template, where Awake is still to come.
    /// </summary>
    private static Probe AddProbe(GameObject gameObject, CallLog log, string label)
    {
        var probe = gameObject.AddComponent<Probe>();
        probe.log = log;
        probe.label = label;
        return probe;
    }

    [Fact]
    public void First_frame_runs_awake_enable_start_then_the_frame_calls_in_order()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        var gameObject = new GameObject("a");
        gameObject.SetActive(false);
        AddProbe(gameObject, log, "a");
        Assert.Empty(log.Lines);

        gameObject.SetActive(true);
        host.StepFixed(1);

        // These five lines are the whole first frame, without a FixedUpdate; the second frame adds
        // three more and begins with one.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], log.Lines.Take(5));
        host.StepFixed(1);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], log.Lines.Skip(5));
    }

    [Fact]
    public void Template_components_all_exist_before_any_awake_and_calls_follow_creation_order()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        var seenByFirst = new List<bool>();
        var template = new Template("pair", root =>
        {
            Probe first = AddProbe(root, log, "first");
            // The child is added further down in the template, so this records true only if the
            // whole tree was built before the first Awake.
            first.onAwake = p => seenByFirst.Add(p.Transform.ChildCount == 1 && p.Transform.GetChild(0).GameObject.GetComponent<Probe>() is not null);
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            AddProbe(child, log, "second");
        });

        host.Spawn(template);

        Assert.Equal([true], seenByFirst);
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], log.Lines);
    }

    [Fact]
    public void A_behaviour_enabled_during_update_starts_and_updates_from_the_next_frame()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        Probe late = AddProbe(new GameObject("late"), log, "late");
        late.Enabled = false;
        Probe trigger = AddProbe(new GameObject("trigger"), log, "trigger");
        // Enables the other probe in the middle of the first frame's updates. Clearing the log
        // after that step drops the frame's lines, so a Start made too early would be missing from
        // the assertion.
        trigger.onUpdate = _ => late.Enabled = true;
        host.Step();
        log.Lines.Clear();
        trigger.onUpdate = null;

        host.Step();

        Assert.Equal(["late.Start", "late.Update"], log.Of("late").Where(l => !l.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Disabled_behaviour_gets_awake_but_no_start_until_enabled()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        var gameObject = new GameObject("a");
        gameObject.SetActive(false);
        Probe probe = AddProbe(gameObject, log, "a");
        // Switched off while its object is still inactive, so activation brings Awake but no
        // OnEnable, and two frames add nothing more.
        probe.Enabled = false;
        gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(["a.Awake"], log.Lines);

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], log.Lines);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_disable_before_destroy()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        AddProbe(parent, log, "parent");
        AddProbe(child, log, "child");
        Probe killer = AddProbe(new GameObject("killer"), log, "killer");
        host.Step();
        log.Lines.Clear();

        // Called during Update, so the rest of this frame still lies ahead when the parent is
        // marked for destruction. The child is never named and has to go with its parent.
        killer.onUpdate = _ => GameObject.Destroy(parent);
        host.Step();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The filter on "Update" also drops LateUpdate and FixedUpdate lines, which leaves only
        // the calls of the teardown.
        Assert.Equal(["parent.OnDisable", "parent.OnDestroy"], log.Of("parent").Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));
        // The doomed objects still ran their LateUpdate in the frame they were destroyed.
        Assert.Contains("child.LateUpdate", log.Lines);
        Assert.True(log.Lines.IndexOf("child.OnDisable") < log.Lines.IndexOf("child.OnDestroy"));
        Assert.DoesNotContain(parent, host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_with_delay_waits_for_scaled_time()
    {
        using var host = HeadlessHost.Create();
        var gameObject = new GameObject("timed");
        GameObject.Destroy(gameObject, 0.5f);
        // 0.45 is short of the delay of 0.5; with the next 0.1 the total of 0.55 is past it.
        host.Advance(0.45);
        Assert.False(gameObject.IsDestroyed);
        host.Advance(0.1);
        Assert.True(gameObject.IsDestroyed);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.Create();
        var log = new CallLog();
        // Created before the other probe and so called before it: its exception must not cost the
        // later one its turn.
        Probe bad = AddProbe(new GameObject("Broken Crate"), log, "bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        AddProbe(new GameObject("after"), log, "after");

        host.Step(2);

        Assert.Equal(2, log.Lines.Count(l => l == "after.Update"));
        // Two errors for two frames show that a behaviour that throws is not switched off but
        // called again.
        Assert.Equal(2, host.Logs.Messages(LogLevel.Error).Count(m => m.Contains("'Broken Crate'", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_object_is_a_harmless_reference_but_cannot_be_changed()
    {
        using var host = HeadlessHost.Create();
        var gameObject = new GameObject("gone");
        GameObject.Destroy(gameObject);
        host.Step();

        Assert.True(gameObject.IsDestroyed);
        Assert.Null(gameObject.GetComponent<Probe>());
        ObjectDestroyedException error = Assert.Throws<ObjectDestroyedException>(() => gameObject.AddComponent<Probe>());
        Assert.Contains("'gone'", error.Message, StringComparison.Ordinal);
        // Here the living object would change, but its new parent is destroyed, and that is
        // refused as well.
        Assert.Throws<ObjectDestroyedException>(() => new GameObject("other").Transform.SetParent(gameObject.Transform));
        // Destroying it a second time must do nothing; the test passes by getting here without an
        // exception.
        GameObject.Destroy(gameObject);
    }
}
