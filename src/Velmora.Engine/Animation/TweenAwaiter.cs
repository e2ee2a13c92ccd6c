/*
 * Adapts a tween's completion task to await: OnCompleted posts the continuation to the context
 * once the task ends, and GetResult then reports the outcome.
 */
using System.Runtime.CompilerServices;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Animation;

/// <summary>Resumes an awaiting method on the host's main thread, in the frame the tween ends.</summary>
public readonly struct TweenAwaiter : INotifyCompletion
{
    private readonly Task task;
    private readonly MainThreadContext context;

    internal TweenAwaiter(Task task, MainThreadContext context)
    {
        this.task = task;
        this.context = context;
    }

    /// <summary>
    /// Also true after an abort; the await then carries on inline, without a post.
    /// </summary>
    public bool IsCompleted => task.IsCompleted;

    /// <summary>
    /// Throws the cancellation exception itself, not wrapped in an AggregateException as Wait
    /// would.
    /// </summary>
    public void GetResult() => task.GetAwaiter().GetResult();

    public void OnCompleted(Action continuation)
    {
        MainThreadContext target = context;
        // Runs on cancellation too, so aborting still wakes the awaiter; ExecuteSynchronously
        // makes the post happen inside the call that ends the tween.
        task.ContinueWith(
            static (_, state) =>
            {
                var (context, continuation) = ((MainThreadContext, Action))state!;
                context.Post(static c => ((Action)c!)(), continuation);
            },
            (target, continuation),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
