/*
 * Checks when PlayerVelocityComputer knows the running speed and when it reports -1 for unknown.
 * The computer is built on a RunSessionManager before any session exists and picks up the sessions
 * that the manager starts later. Tests first let the runner land and run, then begin a session and
 * count frames until a speed appears. A start, a change of rung and a revive cost a one-second
 * wait plus the sampling frames, while a landing costs the sampling frames alone.
 */
using R3;
using Velmora.Engine.Tests;
using Velmora.Events;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora.Tests.Session;

/// <summary>
/// Resetting process-wide state would disturb other tests that use it, so these run in the shared
/// non-parallel collection.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class PlayerVelocityComputerTests : IDisposable
{
    // A power-of-two frame time keeps the one-second wait an exact number of frames.
    private const int FramesPerSecond = 64;

    // Rung 0 runs the animation faster than it was made.
    private const float RunSpeed = RunnerFixture.Speed * ZeroRageLevel.AnimationSpeed;

    private readonly RunnerFixture runner;
    private readonly DefaultEventSystem bus = new();
    private readonly RunSessionManager manager;
    private readonly PlayerVelocityComputer computer;

    /// <summary>
    /// xUnit accepts a single public constructor, so this one makes the runner and passes it to the
    /// private one.
    /// </summary>
    public PlayerVelocityComputerTests() : this(new RunnerFixture())
    {
    }

    private PlayerVelocityComputerTests(RunnerFixture runner)
    {
        ProcessStatics.Reset();
        this.runner = runner;
        // 1 / 64 is exact in binary, so the one-second wait ends after 64 frames with no rounding
        // drift.
        runner.Host.FrameDelta = 1.0 / FramesPerSecond;
        manager = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(runner.Host.Engine.UI.Popups), bus);
        computer = new PlayerVelocityComputer(manager);
    }

    public void Dispose()
    {
        runner.Dispose();
        ProcessStatics.Reset();
    }

    [Fact]
    public void The_speed_is_unknown_for_a_second_after_the_start_then_exactly_the_constant_speed_after_twenty_frames()
    {
        var published = new List<float>();
        // Subscribed before the session starts, so the list also catches a wrong value published
        // during the wait.
        computer.VelocityChanged += published.Add;
        Assert.Equal(-1, computer.CurrentVelocity);
        RunOntoTheFloor();
        Assert.Equal(-1, computer.CurrentVelocity);

        manager.InitializeNewSession(runner.Player).Begin();
        int frames = FramesUntilSpeed();

        // 64 frames of waiting and then one frame per sample; the speed appears with the last
        // sample.
        Assert.Equal(FramesPerSecond + PlayerVelocityComputer.Samples, frames);
        Assert.Equal(RunSpeed, computer.CurrentVelocity);
        Assert.Equal(-1, Assert.Single(published.Distinct(), v => v < 0));
        // The distinct values are -1 and then the final speed, so no half-measured speed may be
        // published in between.
        Assert.Equal([-1f, RunSpeed], published.Distinct());
    }

    [Fact]
    public void A_jump_makes_the_speed_unknown_at_once_and_twenty_frames_follow_the_landing_before_it_returns()
    {
        RunOntoTheFloor();
        manager.InitializeNewSession(runner.Player).Begin();
        FramesUntilSpeed();
        long landedAt = -1;
        runner.Motor.onLand.AddListener(() => landedAt = runner.Host.Time.FrameCount);

        runner.Controller!.Jump();
        // The jump takes effect in a physics step, so one is run before the motor is asked whether
        // it is airborne.
        runner.Host.StepFixed();
        Assert.True(runner.Motor.IsAirborne);
        Assert.Equal(-1, computer.CurrentVelocity);

        runner.Host.StepUntil(() => landedAt >= 0);
        // StepUntil has already run the frame of the landing, which counts as the first sample,
        // hence the added 1. No one-second wait applies here.
        int frames = 1 + FramesUntilSpeed();
        Assert.Equal(PlayerVelocityComputer.Samples, frames);
        Assert.Equal(RunSpeed, computer.CurrentVelocity);
    }

    [Fact]
    public void A_change_of_rung_makes_the_speed_unknown_until_a_second_and_twenty_frames_later_at_the_new_rung_speed()
    {
        RunOntoTheFloor();
        RunSession session = manager.InitializeNewSession(runner.Player);
        session.Begin();
        FramesUntilSpeed();

        // The number of hits a rung needs is not assumed; hits are sent until the level changes.
        while (session.RageLevelTracker.CurrentLevel.Level == 0)
        {
            bus.Emit(VelmoraEvents.CharacterHitMarker, null, null);
        }
        // Rung 1 starts empty after an exact climb; one more hit keeps it from dropping back.
        bus.Emit(VelmoraEvents.CharacterHitMarker, null, null);

        Assert.Equal(-1, computer.CurrentVelocity);
        // The count starts right after the hits, since they step no frames themselves.
        Assert.Equal(FramesPerSecond + PlayerVelocityComputer.Samples, FramesUntilSpeed());
        Assert.Equal(RunnerFixture.Speed * FirstRageLevel.AnimationSpeed, computer.CurrentVelocity);
    }

    [Fact]
    public void A_crash_makes_the_speed_unknown_until_a_second_and_twenty_frames_after_the_revive()
    {
        runner.PlaceObstacle(40);
        RunOntoTheFloor();
        manager.InitializeNewSession(runner.Player).Begin();
        FramesUntilSpeed();

        runner.Host.StepUntil(() => runner.Controller!.IsDead);
        Assert.Equal(-1, computer.CurrentVelocity);
        // Three seconds are 192 frames, longer than the wait and the samples together, so a
        // measurement that wrongly went on after the crash would show up.
        runner.Host.Step(FramesPerSecond * 3);
        Assert.Equal(-1, computer.CurrentVelocity);

        runner.Controller!.Revive();
        Assert.Equal(FramesPerSecond + PlayerVelocityComputer.Samples, FramesUntilSpeed());
    }

    [Fact]
    public void Running_jumping_and_changing_rung_allocate_nothing_in_the_measurement()
    {
        // Log lines collected by the host would allocate and be counted as part of the
        // measurement.
        runner.Host.Engine.Logger.RemoveSink(runner.Host.Logs);
        RunOntoTheFloor();
        RunSession session = manager.InitializeNewSession(runner.Player);
        session.Begin();
        // One jump and one climb before measuring let one-time allocations happen first.
        JumpAndLand();
        ClimbOneRung(session);
        // Back on rung 0, which never drops.
        for (int frames = 0; session.RageLevelTracker.CurrentLevel.Level > 0 && frames < 10_000; frames++)
        {
            runner.Host.Step();
        }
        // A known speed means the sampling is fully under way when the measured part begins.
        FramesUntilSpeed();

        long before = ThreadAllocations.Start();
        JumpAndLand();
        runner.Host.Step(FramesPerSecond);
        long running = GC.GetAllocatedBytesForCurrentThread() - before;
        before = ThreadAllocations.Start();
        ClimbOneRung(session);
        long climbing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(running == 0, $"{running} bytes for a second of running with a jump");
        // What a change of rung still makes is the rungs' own: the new rung's every-frame decay call.
        Assert.True(climbing < 256, $"{climbing} bytes for a change of rung");
        Assert.Equal(-1, computer.CurrentVelocity);
        // The climb left the speed unknown, and the usual wait shows that the measurement still
        // works after the allocation check.
        Assert.Equal(FramesPerSecond + PlayerVelocityComputer.Samples, FramesUntilSpeed());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_player_without_a_body_or_controller_yields_no_measurement(bool body, bool controller)
    {
        using var incomplete = new RunnerFixture(body, controller);
        incomplete.Host.FrameDelta = 1.0 / FramesPerSecond;
        var sessions = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(incomplete.Host.Engine.UI.Popups), new DefaultEventSystem());
        var velocity = new PlayerVelocityComputer(sessions);
        RunSession session = sessions.InitializeNewSession(incomplete.Player);
        // Collects straight from the session's stream, so a value that never reached
        // CurrentVelocity would still be seen.
        var measured = new List<float>();
        using IDisposable measuring = velocity.HandleSession(session).Subscribe(measured.Add);

        session.Begin();
        // Three seconds are well past the point where a complete player would have a speed.
        incomplete.Host.Step(FramesPerSecond * 3);

        Assert.Empty(measured);
        Assert.Equal(-1, velocity.CurrentVelocity);
    }

    /// <summary>
    /// The physics step comes first because the loop would end at once if the runner had not yet
    /// left the ground. The loop is capped at 200 frames, and ten more let the run settle after
    /// landing.
    /// </summary>
    private void JumpAndLand()
    {
        runner.Controller!.Jump();
        runner.Host.StepFixed();
        for (int frames = 0; runner.Motor.IsAirborne && frames < 200; frames++)
        {
            runner.Host.Step();
        }
        runner.Host.Step(10);
    }

    private void ClimbOneRung(RunSession session)
    {
        int from = session.RageLevelTracker.CurrentLevel.Level;
        // One payload is reused for all hits, so the helper adds a single small object to the
        // measured bytes.
        var hit = new FloatEvent();
        while (session.RageLevelTracker.CurrentLevel.Level == from)
        {
            bus.Emit(VelmoraEvents.CharacterHitMarker, hit, null);
        }
        bus.Emit(VelmoraEvents.CharacterHitMarker, hit, null);
    }

    /// <summary>
    /// The runner starts in the air. Reaching the floor before a session begins keeps that first
    /// landing out of the counted frames.
    /// </summary>
    private void RunOntoTheFloor()
    {
        runner.Controller!.IsRunning = true;
        runner.Host.StepUntil(() => !runner.Motor.IsAirborne, maxFrames: 200);
        runner.Host.Step(10);
    }

    // Frames stepped until a speed is known, checking that it is unknown before.
    private int FramesUntilSpeed()
    {
        // Counting starts at 1, so the result includes the frame in which the speed appears. The
        // limit turns a speed that never comes into a failure, not an endless loop.
        for (int frames = 1; frames <= 1000; frames++)
        {
            runner.Host.Step();
            if (computer.CurrentVelocity > 0)
            {
                return frames;
            }
            Assert.Equal(-1, computer.CurrentVelocity);
        }
        throw new Xunit.Sdk.XunitException("No speed was measured.");
    }
}
