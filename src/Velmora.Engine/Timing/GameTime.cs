using Velmora.Engine.Hosting;
namespace Velmora.Engine.Timing;

/// <summary>
/// Awaitables on the running host's loop. Code awaiting them inside the loop resumes on the main thread with the
/// continuations of the frame in which they complete, in the order they were awaited. A cancelled token ends the
/// wait as cancelled, so work owned by something that went away stops at its next await.
/// </summary>
public static class GameTime
{
    /// <summary>Completes at the start of the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) => RunningHost().Loop.NextFrame(cancellationToken);

    /// <summary>Completes once <paramref name="seconds"/> have passed on the given clock.</summary>
    public static Task Delay(float seconds, TimeKind kind = TimeKind.Scaled, CancellationToken cancellationToken = default)
    {
        EngineHost host = RunningHost();
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        CancellationTokenRegistration registration = default;
        ScheduledCall call = host.Scheduler.After(seconds, () =>
        {
            registration.Dispose();
            completion.TrySetResult();
        }, kind);
        if (cancellationToken.CanBeCanceled)
        {
            registration = cancellationToken.Register(() =>
            {
                call.Abort();
                completion.TrySetCanceled(cancellationToken);
            });
        }
        return completion.Task;
    }

    private static EngineHost RunningHost() =>
        EngineHost.Current ?? throw new InvalidOperationException("GameTime needs a running engine host on this thread.");
}
