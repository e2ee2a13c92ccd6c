using Velmora.Engine.Hosting;
namespace Velmora.Engine.Timing;

/// <summary>
/// Awaitables on the running host's loop. Code awaiting them inside the loop resumes on the main thread with the
/// continuations of the frame in which they complete, in the order they were awaited.
/// </summary>
public static class GameTime
{
    /// <summary>Completes at the start of the next frame.</summary>
    public static Task NextFrame() => RunningHost().Loop.NextFrame();

    /// <summary>Completes once <paramref name="seconds"/> have passed on the given clock.</summary>
    public static Task Delay(float seconds, TimeKind kind = TimeKind.Scaled)
    {
        EngineHost host = RunningHost();
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Scheduler.After(seconds, completion.SetResult, kind);
        return completion.Task;
    }

    private static EngineHost RunningHost() =>
        EngineHost.Current ?? throw new InvalidOperationException("GameTime needs a running engine host on this thread.");
}
