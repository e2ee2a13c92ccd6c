using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Animation;

/// <summary>
/// A value moved over time by the host's loop, once a frame after Update, on real or scaled time. It can be
/// aborted, and awaited: awaiting resumes on the host's main thread, and an aborted tween's await throws
/// <see cref="OperationCanceledException"/>. A tween whose owner object is destroyed is aborted.
/// </summary>
public sealed partial class Tween
{
    private readonly EngineHost host;
    private readonly Action<float> apply;
    private readonly Core.GameObject? owner;
    // Continuations run inline when the tween ends, so an awaiter's post reaches this frame's drain.
    private readonly TaskCompletionSource completion = new();
    private readonly ScheduledCall call;
    private readonly double startTime;

    private Tween(EngineHost host, float duration, Easing easing, TimeKind timeKind, Core.GameObject? owner, Action<float> apply)
    {
        this.host = host;
        this.apply = apply;
        this.owner = owner;
        Duration = Math.Max(0, duration);
        Easing = easing;
        TimeKind = timeKind;
        startTime = Now();
        apply(easing.Evaluate(0));
        call = host.Scheduler.EveryFrame(Step);
    }

    public float Duration { get; }

    public Easing Easing { get; }

    public TimeKind TimeKind { get; }

    /// <summary>Multiplies the passing time; 1 plays the tween over exactly <see cref="Duration"/>.</summary>
    public float Speed { get; set; } = 1;

    public bool IsComplete => completion.Task.IsCompletedSuccessfully;

    public bool IsAborted => completion.Task.IsCanceled;

    public bool IsPlaying => !completion.Task.IsCompleted;

    /// <summary>Completes when the tween reaches its end; cancelled when it is aborted.</summary>
    public Task Completion => completion.Task;

    /// <summary>Stops the tween where it is.</summary>
    public void Abort()
    {
        call.Abort();
        completion.TrySetCanceled();
    }

    public TweenAwaiter GetAwaiter() => new(completion.Task, host.MainContext);

    private void Step()
    {
        if (owner is { IsDestroyed: true })
        {
            Abort();
            return;
        }
        double elapsed = (Now() - startTime) * Speed;
        float t = Duration <= 0 ? 1 : (float)Math.Clamp(elapsed / Duration, 0, 1);
        apply(Easing.Evaluate(t));
        if (t >= 1)
        {
            call.Abort();
            completion.TrySetResult();
        }
    }

    private double Now() => TimeKind == TimeKind.Real ? host.Time.RealtimeSinceStartup : host.Time.TimeSinceStartup;
}
