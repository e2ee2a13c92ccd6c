using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.UI.Transitions;

/// <summary>
/// A screen transition on real time, so it plays while the game is paused. A blend runs over frames, stepped once
/// a frame after Update from the real time it began, and ends exactly at t = 1 (even with no duration). Starting a
/// blend with <see cref="StartBlendIn"/> or <see cref="StartBlendOut"/> stops the blends running on this component
/// first (a stopped one leaves the state where it was). Blends are reused and a started one makes no task, so a
/// transition that covers every camera switch of a looping sequence allocates nothing once warmed.
/// </summary>
public abstract class BaseTransition : Behaviour, ITransition
{
    public float duration = 0.5f;
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    private readonly List<Blend> running = [];
    private readonly Stack<Blend> spare = [];
    private ScheduledCall? stepper;
    private int blendsBegun;

    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    public AnimationCurve Curve
    {
        get => animationCurve;
        set => animationCurve = value;
    }

    public abstract State State { get; }

    public virtual Task BlendIn() => Awaited(cover: false);

    public virtual Task BlendOut() => Awaited(cover: true);

    /// <summary>Stops this transition's running blends and blends in; a failure to begin is logged and reported by the run.</summary>
    public TransitionRun StartBlendIn() => Restart(cover: false);

    /// <summary>Stops this transition's running blends and blends out; a failure to begin is logged and reported by the run.</summary>
    public TransitionRun StartBlendOut() => Restart(cover: true);

    /// <summary>Whether the blend numbered <paramref name="number"/> is still running.</summary>
    internal bool IsRunning(int number)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Number == number)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sets the state and the overlay up for a blend that covers the screen (<see cref="Blend.Cover"/>) or uncovers it.</summary>
    protected abstract void BeginBlend(Blend blend);

    /// <summary>Shows the blend at <paramref name="t"/>, from 0 at its start to 1 at its end, before the curve.</summary>
    protected abstract void ApplyBlend(Blend blend, float t);

    /// <summary>Leaves the overlay and the state where a finished blend puts them.</summary>
    protected abstract void EndBlend(Blend blend);

    protected override void OnDestroy() => StopAll();

    private Task Awaited(bool cover)
    {
        var completion = new TaskCompletionSource();
        try
        {
            Begin(cover, completion);
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        return completion.Task;
    }

    // A stopped blend leaves the state where it was; a caller awaiting it sees it cancelled.
    private void StopAll()
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            Settle(Recycle(running[i]), canceled: true, null);
        }
        running.Clear();
    }

    private TransitionRun Restart(bool cover)
    {
        StopAll();
        try
        {
            return new TransitionRun(this, Begin(cover, null).Number, null);
        }
        catch (Exception e)
        {
            Log.Error($"The transition '{GameObject.Name}' failed: ", e);
            return new TransitionRun(this, -1, e);
        }
    }

    private Blend Begin(bool cover, TaskCompletionSource? completion)
    {
        Blend blend = spare.Count > 0 ? spare.Pop() : new Blend();
        blend.Cover = cover;
        blend.Number = ++blendsBegun;
        blend.Completion = completion;
        blend.Start = Host.Time.RealtimeSinceStartup;
        try
        {
            BeginBlend(blend);
            ApplyBlend(blend, 0);
        }
        catch
        {
            Recycle(blend);
            throw;
        }
        running.Add(blend);
        stepper ??= Host.Scheduler.EveryFrame(Step, GameObject);
        return blend;
    }

    // A blend that fails on the way ends there: an awaited one faults its task, a started one is logged.
    private void Step()
    {
        for (int i = 0; i < running.Count; i++)
        {
            Blend blend = running[i];
            double elapsed = Host.Time.RealtimeSinceStartup - blend.Start;
            float t = duration <= 0 ? 1 : (float)Math.Clamp(elapsed / duration, 0, 1);
            Exception? failure = null;
            try
            {
                ApplyBlend(blend, t);
            }
            catch (Exception e)
            {
                failure = e;
            }
            if (failure is null && t < 1)
            {
                continue;
            }
            // Out of the list before it ends, so whatever its end sets off may start the next blend.
            running.RemoveAt(i--);
            if (failure is null)
            {
                try
                {
                    EndBlend(blend);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            }
            TaskCompletionSource? completion = Recycle(blend);
            if (failure is not null && completion is null)
            {
                Log.Error($"The transition '{GameObject.Name}' failed: ", failure);
            }
            Settle(completion, canceled: false, failure);
        }
    }

    // An awaited blend's task ends in the main thread's queue, as an awaited step of a sequence would: what
    // waits on it goes on there, in this frame, and never inside the blend's step or the call that stopped it.
    private void Settle(TaskCompletionSource? completion, bool canceled, Exception? failure)
    {
        if (completion is null)
        {
            return;
        }
        Host.MainContext.Post(
            static state =>
            {
                var (completion, canceled, failure) = ((TaskCompletionSource, bool, Exception?))state!;
                if (canceled)
                {
                    completion.TrySetCanceled();
                }
                else if (failure is not null)
                {
                    completion.TrySetException(failure);
                }
                else
                {
                    completion.TrySetResult();
                }
            },
            (completion, canceled, failure));
    }

    /// <summary>Puts the blend back for reuse and hands over the task source of its caller, if one awaits it.</summary>
    private TaskCompletionSource? Recycle(Blend blend)
    {
        TaskCompletionSource? completion = blend.Completion;
        blend.Completion = null;
        spare.Push(blend);
        return completion;
    }

    /// <summary>One blend under way; a subclass keeps what it moves from and to in <see cref="From"/> and <see cref="To"/>.</summary>
    protected sealed class Blend
    {
        public bool Cover { get; internal set; }

        public Vector2 From { get; set; }

        public Vector2 To { get; set; }

        internal int Number { get; set; }

        internal double Start { get; set; }

        internal TaskCompletionSource? Completion { get; set; }
    }
}
