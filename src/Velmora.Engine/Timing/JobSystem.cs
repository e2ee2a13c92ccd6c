using Velmora.Engine.Core;

namespace Velmora.Engine.Timing;

/// <summary>
/// Runs jobs off the main thread and hands their results back once per frame, at the loop's poll. On the thread
/// pool (the window), a result is taken on the first frame after the job finished. Inline (the headless host),
/// a job runs on the main thread at the poll of the frame after it was scheduled, so its result appears on a fixed
/// frame and a seeded run replays exactly. Either way a job whose owner was destroyed, or whose token was
/// cancelled, before its result was taken is cancelled and whatever it wrote is dropped.
/// </summary>
public sealed class JobSystem
{
    private readonly Time time;
    private readonly MainThreadContext mainContext;
    private readonly bool inline;
    private readonly List<JobHandle> pending = [];

    internal JobSystem(Time time, MainThreadContext mainContext, bool inline)
    {
        this.time = time;
        this.mainContext = mainContext;
        this.inline = inline;
    }

    /// <summary>Jobs scheduled whose results have not been taken yet.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Whether jobs run on the main thread in frame order (hosts on a manual clock) rather than on worker threads.</summary>
    public bool RunsInline => inline;

    /// <summary>Schedules a copy of <paramref name="job"/>; call it on the main thread.</summary>
    public JobHandle Schedule<T>(T job, GameObject? owner = null, CancellationToken cancellationToken = default)
        where T : struct, IJob
    {
        if (!mainContext.IsMainThread)
        {
            throw new InvalidOperationException("Jobs are scheduled from the main thread.");
        }
        var handle = new JobHandle(job.Execute, owner, cancellationToken, time.FrameCount);
        if (!inline)
        {
            handle.Worker = Task.Run(handle.Work, CancellationToken.None);
        }
        pending.Add(handle);
        return handle;
    }

    internal void Poll()
    {
        if (pending.Count == 0)
        {
            return;
        }
        // Jobs scheduled by an inline job or a cancellation are appended behind the ones of this poll.
        int count = pending.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            JobHandle handle = pending[i];
            if (!TryTakeResult(handle))
            {
                pending[kept++] = handle;
            }
        }
        for (int i = count; i < pending.Count; i++)
        {
            pending[kept++] = pending[i];
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    private bool TryTakeResult(JobHandle handle)
    {
        if (handle.IsAbandoned)
        {
            handle.Cancel();
            return true;
        }
        if (handle.Worker is { } worker)
        {
            if (!worker.IsCompleted)
            {
                return false;
            }
            handle.Finish(worker.Exception?.InnerException);
            return true;
        }
        if (time.FrameCount <= handle.ScheduledFrame)
        {
            return false;
        }
        try
        {
            handle.Work();
            handle.Finish(null);
        }
        catch (Exception e)
        {
            handle.Finish(e);
        }
        return true;
    }
}
