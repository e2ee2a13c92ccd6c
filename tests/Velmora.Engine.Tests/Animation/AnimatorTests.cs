/*
 * Drives an Animator inside a headless host and checks its markers, triggers, root motion, damping
 * and fixed-step mode. OneLayer builds a controller with a single layer, and Spawn puts it on a
 * new object together with an AnimationEventLog. Tests then set parameters, step the host and read
 * the state back. Unless a test sets FrameDelta, a step lasts 1/60 s, so 60 steps make one second.
 * StepProbe acts from inside the fixed steps, where a test method cannot reach.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Five frames of 0.25 s reach 1.25 cycles of the 1 s loop, so "start" fires again. In the
    /// second case a single frame spans 2.5 cycles of 0.1 s, and the markers of each cycle must
    /// still come out; the "half" at the very end of that frame is not expected. Without looping,
    /// 1.5 s of playback on a 0.5 s state gives one set.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f, 0.25, 5, "start half end start")]
    [InlineData(true, 0.1f, 0.25, 1, "start half end start half end start")]
    [InlineData(false, 0.5f, 0.25, 6, "start half end")]
    public void Markers_fire_once_for_every_cycle_that_playback_crosses(bool loop, float length, double frameDelta, int frames, string expected)
    {
        using var host = HeadlessHost.Create();
        var state = new AnimatorState
        {
            name = "Run",
            length = length,
            loop = loop,
            events = [new("end", 1f), new("start", 0f), new("half", 0.5f)],
        };
        (Animator _, AnimationEventLog log) = Spawn(OneLayer([], state));
        host.FrameDelta = frameDelta;
        host.Step(frames);
        Assert.Equal(expected, string.Join(' ', log.events));
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_waits_while_no_transition_tests_it()
    {
        using var host = HeadlessHost.Create();
        var controller = OneLayer(
            [AnimatorParameter.Trigger("Jump")],
            new AnimatorState { name = "Grounded" },
            new AnimatorState { name = "Airborne", length = 0.5f, loop = false, events = [new("takeoff", 0f)] });
        // Only the transition out of "Grounded" tests the trigger. The way back depends on exit
        // time alone, so a trigger set in the air is not used up there.
        controller.layers[0].transitions =
        [
            new AnimatorTransition { from = "Grounded", to = "Airborne", conditions = [new("Jump", AnimatorConditionMode.If)] },
            new AnimatorTransition { from = "Airborne", to = "Grounded", hasExitTime = true, exitTime = 1f },
        ];
        (Animator animator, AnimationEventLog log) = Spawn(controller);

        animator.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Airborne", animator.GetCurrentState().Name);
        Assert.False(animator.IsTriggerSet("Jump"));

        animator.SetTrigger("Jump");
        // Ten frames are about 0.17 s, well inside the 0.5 s jump.
        host.Step(10);
        Assert.Equal("Airborne", animator.GetCurrentState().Name);
        Assert.True(animator.IsTriggerSet("Jump"));

        // Back on the ground at the end of the jump, the waiting trigger takes it straight up again.
        host.Step(30);
        Assert.Equal("Airborne", animator.GetCurrentState().Name);
        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.Equal(["takeoff", "takeoff"], log.events);
    }

    /// <summary>
    /// The distance is 2 units per second times speed, parameter and time scale: the third case
    /// gives 2 x 2 x 0.5 = 2. UnscaledTime leaves out the time scale, so the last case covers the
    /// full 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, AnimatorUpdateMode.Normal, 2f)]
    [InlineData(2f, 1f, 1f, AnimatorUpdateMode.Normal, 4f)]
    [InlineData(2f, 0.5f, 1f, AnimatorUpdateMode.Normal, 2f)]
    [InlineData(1f, 1f, 0.5f, AnimatorUpdateMode.Normal, 1f)]
    [InlineData(1f, 1f, 0.5f, AnimatorUpdateMode.UnscaledTime, 2f)]
    public void Root_motion_over_one_second_scales_with_speed_parameter_and_time(float speed, float forward, float timeScale, AnimatorUpdateMode mode, float expectedDistance)
    {
        using var host = HeadlessHost.Create();
        var run = new AnimatorState { name = "Run", length = 0.5f, rootVelocity = new Vector3(0, 0, 2), rootVelocityParameter = "Forward" };
        (Animator animator, _) = Spawn(OneLayer([AnimatorParameter.Float("Forward")], run));
        animator.speed = speed;
        animator.updateMode = mode;
        animator.SetFloat("Forward", forward);
        host.Time.TimeScale = timeScale;

        float distance = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            distance += animator.DeltaPosition.Z;
        }

        Assert.Equal(expectedDistance, distance, 3);
        // Velocity is a rate, so unlike the distance it does not shrink with the time scale.
        Assert.Equal(2f * speed * forward, animator.Velocity.Z, 3);
    }

    [Fact]
    public void Root_motion_is_in_world_space_and_blends_through_a_cross_fade()
    {
        using var host = HeadlessHost.Create();
        var run = new AnimatorState { name = "Run", rootVelocity = new Vector3(0, 0, 3) };
        var idle = new AnimatorState { name = "Idle" };
        (Animator animator, _) = Spawn(OneLayer([], run, idle));
        // A quarter turn about Y carries the state's local +Z onto world +X, which is why X is
        // read below.
        animator.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.Step();
        Assert.Equal(3f, animator.Velocity.X, 4);

        animator.CrossFade("Idle", 0.5f);
        // 15 frames are 0.25 s, half of the 0.5 s fade, so running at 3 and idling at 0 mix to
        // 1.5. The next 15 frames finish the fade.
        host.Step(15);
        Assert.True(animator.IsInTransition());
        Assert.Equal(1.5f, animator.Velocity.X, 3);
        host.Step(15);
        Assert.False(animator.IsInTransition());
        Assert.Equal(0f, animator.Velocity.Length(), 4);
    }

    [Fact]
    public void A_damped_float_eases_towards_its_target_without_overshooting()
    {
        using var host = HeadlessHost.Create();
        (Animator animator, _) = Spawn(OneLayer([AnimatorParameter.Float("Forward")], new AnimatorState { name = "Run" }));
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // The damping happens within SetFloat, from the damp time 0.1 and the delta passed in,
            // so the host need not step.
            animator.SetFloat("Forward", 1f, 0.1f, 1f / 60f);
            seen.Add(animator.GetFloat("Forward"));
        }
        // Index 5 is the sixth call, 0.1 s in. The sorted comparison proves that no value falls
        // below the one before it, and the upper bound of 1 rules out an overshoot.
        Assert.InRange(seen[5], 0.3f, 0.8f);
        Assert.Equal(seen.Order(), seen);
        Assert.InRange(seen[^1], 0.999f, 1f);
    }

    // Two fixed steps per frame: the probe drops "OnGround" in the first; it sees "Airborne" in the second only
    // when the animator advanced between them.
    [Theory]
    [InlineData(AnimatorUpdateMode.Fixed, "Grounded Airborne Airborne Airborne")]
    [InlineData(AnimatorUpdateMode.Normal, "Grounded Grounded Airborne Airborne")]
    public void A_fixed_step_animator_follows_parameters_set_in_the_same_step(AnimatorUpdateMode mode, string expected)
    {
        using var host = HeadlessHost.Create();
        var controller = OneLayer([AnimatorParameter.Bool("OnGround", true)], new AnimatorState { name = "Grounded" }, new AnimatorState { name = "Airborne" });
        controller.layers[0].transitions = [new AnimatorTransition { from = "Grounded", to = "Airborne", conditions = [new("OnGround", AnimatorConditionMode.IfNot)] }];
        (Animator animator, _) = Spawn(controller);
        animator.updateMode = mode;
        StepProbe probe = animator.GameObject.AddComponent<StepProbe>();
        // One frame passes before recording starts, so the animator is already in "Grounded" at
        // the first recorded step.
        host.Step();
        // With fixed steps of 0.02 s, each frame now holds two of them, so two frames record four
        // names.
        host.FrameDelta = 0.04;

        probe.recording = true;
        host.Step(2);

        Assert.Equal(expected, string.Join(' ', probe.seen));
    }

    [Fact]
    public void A_fixed_step_animator_advances_by_the_step_and_its_move_receiver_reads_the_speed_set_in_that_step()
    {
        using var host = HeadlessHost.Create();
        (Animator animator, _) = Spawn(OneLayer([], new AnimatorState { name = "Run", length = 0.5f, rootVelocity = new Vector3(0, 0, 3) }));
        animator.updateMode = AnimatorUpdateMode.Fixed;
        StepProbe probe = animator.GameObject.AddComponent<StepProbe>();
        probe.speedToSet = 2f;
        host.Step();

        // Five steps of 0.02 s at speed 2 on a 0.5 s state give 5 x 0.02 x 2 / 0.5 = 0.4 cycles.
        // The expected value leaves no room for an advance in the ordinary frame before.
        host.StepFixed(5);

        Assert.Equal(5 * 0.02f * 2f / 0.5f, animator.GetCurrentState().NormalizedTime, 4);
        // Root velocity 3 times the speed 2 set by the probe gives 6. A speed applied one step
        // late would show as another value; moves from before these five steps are ignored.
        Assert.Equal([6f, 6f, 6f, 6f, 6f], probe.moves.TakeLast(5));
        // At time scale 0 frames still run, but playback must stay where it is.
        host.Time.TimeScale = 0;
        host.Step(3);
        Assert.Equal(5 * 0.02f * 2f / 0.5f, animator.GetCurrentState().NormalizedTime, 4);
    }

    /// <summary>
    /// Sits on the animator's object, sets its speed in each fixed step and logs the velocity at
    /// each move callback. State names are logged only while recording is on.
    /// </summary>
    private sealed class StepProbe : Behaviour, IAnimatorMoveReceiver
    {
        public bool recording;
        public float speedToSet = 1f;
        public List<string> seen = [];
        public List<float> moves = [];

        public void OnAnimatorMove() => moves.Add(GetComponent<Animator>()!.Velocity.Z);

        protected internal override void FixedUpdate()
        {
            Animator animator = GetComponent<Animator>()!;
            animator.speed = speedToSet;
            if (!recording)
            {
                return;
            }
            // The name is read before the parameter changes, so the first entry shows the state
            // from before the drop.
            seen.Add(animator.GetCurrentState().Name);
            animator.SetBool("OnGround", false);
        }
    }

    /// <summary>
    /// Leaves the transitions to the caller, who sets them on layers[0]. The tests rely on playback
    /// beginning in the first state passed.
    /// </summary>
    private static AnimatorController OneLayer(List<AnimatorParameter> parameters, params AnimatorState[] states) => new()
    {
        parameters = parameters,
        layers = [new AnimatorLayer { states = [.. states] }],
    };

    private static (Animator Animator, AnimationEventLog Log) Spawn(AnimatorController controller)
    {
        var character = new GameObject("character");
        Animator animator = character.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, character.AddComponent<AnimationEventLog>());
    }
}
