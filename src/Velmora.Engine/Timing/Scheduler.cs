using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Timing;

/// <summary>
/// Delayed and repeating calls run by the game loop on the main thread: frame calls after <c>Update</c>,
/// fixed-step calls after <c>FixedUpdate</c>. A call scheduled while calls are being run starts with the next run.
/// </summary>
public sealed class Scheduler
{
    private readonly Time time;
    private readonly Logger logger;
    private readonly CallList frameCalls = new();
    private readonly CallList fixedCalls = new();

    internal Scheduler(Time time, Logger logger)
    {
        this.time = time;
        this.logger = logger;
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> have passed on the given clock.</summary>
    public ScheduledCall After(float seconds, Action action, TimeKind kind = TimeKind.Scaled, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        double now = Now(kind);
        return frameCalls.Add(new ScheduledCall(ScheduledCallKind.After, kind, owner) { Action = action, StartTime = now, DueTime = now + Math.Max(0, seconds) });
    }

    /// <summary>
    /// Schedules a finished <see cref="After"/> call again, with its action, clock and owner, as a call made now
    /// would be. The call itself is used again, so a behaviour that arms the same delay each time it is switched on
    /// makes nothing; only one that finished in this very frame, still waiting to be dropped, gives way to a new call.
    /// </summary>
    public ScheduledCall Again(ScheduledCall call, float seconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (call.Kind != ScheduledCallKind.After || !call.IsDone)
        {
            throw new InvalidOperationException("Only a finished one-shot delayed call can be scheduled again.");
        }
        if (call.Listed)
        {
            return After(seconds, call.Action!, call.TimeKind, call.Owner);
        }
        call.Rearm(Now(call.TimeKind), seconds);
        return frameCalls.Add(call);
    }

    /// <summary>Calls <paramref name="action"/> every <paramref name="seconds"/> on the given clock, at most once a frame.</summary>
    public ScheduledCall Every(float seconds, Action action, TimeKind kind = TimeKind.Scaled, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        double now = Now(kind);
        return frameCalls.Add(new ScheduledCall(ScheduledCallKind.Every, kind, owner) { Action = action, StartTime = now, DueTime = now + seconds, Interval = seconds });
    }

    public ScheduledCall EveryFrame(Action action, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return frameCalls.Add(new ScheduledCall(ScheduledCallKind.EveryFrame, TimeKind.Scaled, owner) { Action = action });
    }

    public ScheduledCall EveryFixedStep(Action action, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return fixedCalls.Add(new ScheduledCall(ScheduledCallKind.EveryFixedStep, TimeKind.Scaled, owner) { Action = action });
    }

    /// <summary>Calls <paramref name="action"/> in the frame that comes <paramref name="frames"/> frames after this one.</summary>
    public ScheduledCall AfterFrames(int frames, Action action, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return frameCalls.Add(new ScheduledCall(ScheduledCallKind.AfterFrames, TimeKind.Scaled, owner) { Action = action, DueFrame = time.FrameCount + frames });
    }

    /// <summary>Checks <paramref name="condition"/> every frame and calls <paramref name="then"/> once it holds.</summary>
    public ScheduledCall Until(Func<bool> condition, Action then, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(then);
        return frameCalls.Add(new ScheduledCall(ScheduledCallKind.Until, TimeKind.Scaled, owner) { Condition = condition, Action = then });
    }

    /// <summary>Calls <paramref name="step"/> every frame with t rising from 0 to 1 over <paramref name="seconds"/> of real time; the last call has t = 1.</summary>
    public ScheduledCall Lerp(float seconds, Action<float> step, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        double now = Now(TimeKind.Real);
        return frameCalls.Add(new ScheduledCall(ScheduledCallKind.Lerp, TimeKind.Real, owner) { Step = step, StartTime = now, DueTime = now + Math.Max(0, seconds) });
    }

    /// <summary>Number of calls that are still pending or repeating.</summary>
    public int PendingCount => frameCalls.LiveCount + fixedCalls.LiveCount;

    internal void RunFrameCalls() => Run(frameCalls);

    internal void RunFixedCalls() => Run(fixedCalls);

    private void Run(CallList calls)
    {
        calls.BeginRun();
        for (int i = 0; i < calls.RunCount; i++)
        {
            ScheduledCall call = calls[i];
            if (call.IsOver)
            {
                call.Finish();
                continue;
            }
            try
            {
                RunOne(call);
            }
            catch (Exception e)
            {
                call.Finish();
                logger.Error($"A delayed call{OwnerText(call)} threw and was stopped: {e}");
            }
        }
        calls.EndRun();
    }

    private void RunOne(ScheduledCall call)
    {
        switch (call.Kind)
        {
            case ScheduledCallKind.After:
                if (Now(call.TimeKind) >= call.DueTime)
                {
                    call.Finish();
                    call.Action!();
                }
                break;
            case ScheduledCallKind.Every:
                if (Now(call.TimeKind) >= call.DueTime)
                {
                    call.DueTime += call.Interval;
                    call.Action!();
                }
                break;
            case ScheduledCallKind.EveryFrame:
            case ScheduledCallKind.EveryFixedStep:
                call.Action!();
                break;
            case ScheduledCallKind.AfterFrames:
                if (time.FrameCount >= call.DueFrame)
                {
                    call.Finish();
                    call.Action!();
                }
                break;
            case ScheduledCallKind.Until:
                if (call.Condition!())
                {
                    call.Finish();
                    call.Action!();
                }
                break;
            case ScheduledCallKind.Lerp:
                double duration = call.DueTime - call.StartTime;
                double elapsed = Now(TimeKind.Real) - call.StartTime;
                float t = duration <= 0 ? 1f : (float)Math.Clamp(elapsed / duration, 0, 1);
                if (t >= 1f)
                {
                    call.Finish();
                }
                call.Step!(t);
                break;
        }
    }

    private static string OwnerText(ScheduledCall call) => call.Owner is null ? "" : $" of '{call.Owner.Name}'";

    private double Now(TimeKind kind) => kind == TimeKind.Real ? time.RealtimeSinceStartup : time.TimeSinceStartup;

    /// <summary>Calls in scheduling order; calls added during a run wait for the next run, finished ones are dropped after it.</summary>
    private sealed class CallList
    {
        private readonly List<ScheduledCall> calls = [];
        private readonly List<ScheduledCall> added = [];
        private bool running;

        public int RunCount { get; private set; }

        public int LiveCount
        {
            get
            {
                int live = 0;
                foreach (ScheduledCall call in calls)
                {
                    live += call.IsOver ? 0 : 1;
                }
                foreach (ScheduledCall call in added)
                {
                    live += call.IsOver ? 0 : 1;
                }
                return live;
            }
        }

        public ScheduledCall this[int index] => calls[index];

        public ScheduledCall Add(ScheduledCall call)
        {
            call.Listed = true;
            (running ? added : calls).Add(call);
            return call;
        }

        public void BeginRun()
        {
            running = true;
            RunCount = calls.Count;
        }

        public void EndRun()
        {
            running = false;
            int kept = 0;
            for (int i = 0; i < calls.Count; i++)
            {
                ScheduledCall call = calls[i];
                if (call.IsDone)
                {
                    call.Listed = false;
                }
                else
                {
                    calls[kept++] = call;
                }
            }
            calls.RemoveRange(kept, calls.Count - kept);
            calls.AddRange(added);
            added.Clear();
        }
    }
}
