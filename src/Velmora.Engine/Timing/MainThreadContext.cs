using Velmora.Engine.Platform;

namespace Velmora.Engine.Timing;

/// <summary>
/// The main thread's synchronisation context. Posts from any thread are queued and run once per frame by the
/// loop: a drain runs what was queued before it began, so work posted during the drain waits for the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Lock gate = new();
    private readonly Logger logger;
    private Queue<(SendOrPostCallback Callback, object? State)> queued = new();
    private Queue<(SendOrPostCallback Callback, object? State)> draining = new();

    internal MainThreadContext(Logger logger, int mainThreadId)
    {
        this.logger = logger;
        MainThreadId = mainThreadId;
    }

    /// <summary>The managed id of the thread that runs the loop.</summary>
    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return queued.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
        {
            queued.Enqueue((d, state));
        }
    }

    /// <summary>Runs at once on the main thread; from another thread, waits until the next drain has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("A call sent to the main thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Drain()
    {
        lock (gate)
        {
            (queued, draining) = (draining, queued);
        }
        while (draining.TryDequeue(out (SendOrPostCallback Callback, object? State) item))
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                logger.Error($"A main-thread continuation threw: {e}");
            }
        }
    }
}
