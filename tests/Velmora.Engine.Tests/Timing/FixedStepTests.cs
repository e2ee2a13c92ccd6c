/*
 * Checks how a frame's time is split into fixed steps of 0.02 s: their number follows the time
 * scale, is capped per frame, and inside them the delta time is the step itself. Each test steps a
 * headless host and reads the counts from its clock or loop.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Timing;

public class FixedStepTests
{
    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.0f, 0)]
    public void One_second_of_frames_runs_fixed_steps_in_proportion_to_the_time_scale(float timeScale, int expectedSteps)
    {
        using var host = HeadlessHost.Create();
        host.Time.TimeScale = timeScale;
        host.Step(60);
        Assert.Equal(expectedSteps, host.Time.FixedStepCount);
        Assert.Equal(1.0, host.Time.RealtimeSinceStartup, 6);
        Assert.Equal(timeScale, host.Time.TimeSinceStartup, 5);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_and_drops_the_backlog()
    {
        using var host = HeadlessHost.Create();
        host.FrameDelta = 0.3;
        host.Step();
        // 0.3 s would need 15 steps; 5 run and the rest is dropped, so the next 0.02 s frame runs
        // 1 step, not another 5.
        Assert.Equal(5, host.Engine.Loop.FixedStepsThisFrame);
        host.FrameDelta = 0.02;
        host.Step();
        Assert.Equal(1, host.Engine.Loop.FixedStepsThisFrame);
    }

    [Fact]
    public void Inside_a_fixed_step_delta_time_is_the_fixed_step()
    {
        using var host = HeadlessHost.Create();
        var seen = new List<float>();
        host.Scheduler.EveryFixedStep(() => seen.Add(host.Time.DeltaTime));
        host.FrameDelta = 0.05;
        host.Step();
        // 0.05 s holds two whole steps, with 0.01 s left over.
        Assert.Equal([0.02f, 0.02f], seen);
        Assert.Equal(0.05f, host.Time.DeltaTime, 5);
    }
}
