using System.Runtime.CompilerServices;
using Velmora.Engine.Core;

namespace Velmora.Engine.Timing;

/// <summary>
/// A scheduled job as the main thread sees it. It completes when a frame's poll takes the job's result: completed
/// when the job ran, faulted when it threw, cancelled when its owner was destroyed or its token cancelled first.
/// Awaiting it resumes on the main thread in the frame that took the result.
/// </summary>
public sealed class JobHandle
{
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal JobHandle(Action work, GameObject? owner, CancellationToken cancellationToken, long scheduledFrame)
    {
        Work = work;
        Owner = owner;
        CancellationToken = cancellationToken;
        ScheduledFrame = scheduledFrame;
    }

    /// <summary>True once the result is visible: the job finished, failed or was cancelled.</summary>
    public bool IsCompleted => completion.Task.IsCompleted;

    public bool IsCanceled => completion.Task.IsCanceled;

    public Task Task => completion.Task;

    public GameObject? Owner { get; }

    internal Action Work { get; }

    internal CancellationToken CancellationToken { get; }

    internal long ScheduledFrame { get; }

    /// <summary>The thread-pool run of the job, or null while it waits to run on the main thread.</summary>
    internal Task? Worker { get; set; }

    internal bool IsAbandoned => CancellationToken.IsCancellationRequested || (Owner is not null && Owner.IsDestroyed);

    public TaskAwaiter GetAwaiter() => completion.Task.GetAwaiter();

    internal void Finish(Exception? failure)
    {
        if (failure is null)
        {
            completion.TrySetResult();
        }
        else
        {
            completion.TrySetException(failure);
        }
    }

    internal void Cancel() => completion.TrySetCanceled(CancellationToken.IsCancellationRequested ? CancellationToken : default);
}
