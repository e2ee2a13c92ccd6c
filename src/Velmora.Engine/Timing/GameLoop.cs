using Velmora.Engine.Hosting;
namespace Velmora.Engine.Timing;

/// <summary>
/// One frame of a host, in a fixed order: input, fixed steps (FixedUpdate, fixed-step calls and streams, animators
/// that advance with physics, the physics step with its trigger and collision messages),
/// pending Starts, Update, delayed and every-frame calls with scene operations, content instantiations, worker-job
/// results and time streams, main-thread continuations, LateUpdate, end-of-frame destruction, the world's move back
/// towards its origin when its focus has gone far, UI layout and drawing. Rendering follows in hosts that draw.
/// </summary>
public sealed class GameLoop
{
    private const double StepTolerance = 1e-7;

    private readonly EngineHost host;
    private List<FrameWaiter> nextFrameWaiters = [];
    private List<FrameWaiter> waitersOfThisFrame = [];
    private double accumulator;

    internal GameLoop(EngineHost host)
    {
        this.host = host;
    }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>Runs one frame covering <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(double realDelta)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(realDelta);
        Time time = host.Time;
        time.BeginFrame(realDelta);
        ReleaseNextFrameWaiters();

        host.Input.BeginFrame();
        host.InputSource.Poll(host.Input);
        host.UI.ProcessPointer();

        RunFixedSteps(time);

        host.Lifecycle.RunStarts();
        host.Lifecycle.RunUpdates();

        host.Scheduler.RunFrameCalls();
        host.Scenes.Advance();
        host.Content.Advance();
        host.Jobs.Poll();
        host.FrameProvider.Advance();
        host.ScaledTimeProvider.Advance();
        host.RealTimeProvider.Advance();

        host.MainContext.Drain();

        host.Lifecycle.RunLateUpdates();
        host.Lifecycle.RunDestroys();
        host.Origin.AfterFrame();
        host.UI.EndFrame();
    }

    internal Task NextFrame(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }
        var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        CancellationTokenRegistration registration = cancellationToken.CanBeCanceled
            ? cancellationToken.Register(() => waiter.TrySetCanceled(cancellationToken))
            : default;
        nextFrameWaiters.Add(new FrameWaiter(waiter, registration));
        return waiter.Task;
    }

    private void RunFixedSteps(Time time)
    {
        accumulator += time.ScaledFrameDelta;
        double step = time.FixedDeltaTime;
        int steps = 0;
        while (accumulator + StepTolerance >= step && steps < time.MaxFixedStepsPerFrame)
        {
            time.BeginFixedStep();
            try
            {
                host.Lifecycle.RunFixedUpdates();
                host.Scheduler.RunFixedCalls();
                host.FixedFrameProvider.Advance();
                host.Lifecycle.RunFixedAnimators();
                host.Physics.Step((float)step);
            }
            finally
            {
                time.EndFixedStep();
            }
            accumulator -= step;
            steps++;
        }
        if (accumulator + StepTolerance >= step)
        {
            // Over the cap: drop whole steps of backlog rather than run them all in later frames.
            accumulator %= step;
        }
        if (accumulator < 0)
        {
            accumulator = 0;
        }
        FixedStepsThisFrame = steps;
        time.FixedStepFraction = (float)Math.Clamp(accumulator / step, 0.0, 1.0);
    }

    // Waiters of the previous frame complete now; their continuations are posted to the main-thread context in
    // awaiting order and run in this frame's drain.
    private void ReleaseNextFrameWaiters()
    {
        if (nextFrameWaiters.Count == 0)
        {
            return;
        }
        (waitersOfThisFrame, nextFrameWaiters) = (nextFrameWaiters, waitersOfThisFrame);
        foreach (FrameWaiter waiter in waitersOfThisFrame)
        {
            waiter.Registration.Dispose();
            waiter.Completion.TrySetResult();
        }
        waitersOfThisFrame.Clear();
    }

    private readonly record struct FrameWaiter(TaskCompletionSource Completion, CancellationTokenRegistration Registration);
}
