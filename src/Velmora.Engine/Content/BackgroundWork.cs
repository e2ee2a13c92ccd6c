namespace Velmora.Engine.Content;

/// <summary>
/// One piece of content work off the main thread (a transfer, a file read, parsing). It reports the bytes it
/// moves; the content system cancels it when it has moved nothing for its request timeout, counted in the
/// engine's real time. Once finished it holds its outcome until the main thread takes it. Transfers run on the
/// shared pool; the processing that follows them (parsing, hashing, plain file reads) moves onto the loading thread
/// of the priority in force when the work started.
/// </summary>
internal sealed class BackgroundWork(string address, double startedAt, long startedFrame, LoadingThread loading) : IDisposable
{
    private readonly CancellationTokenSource cancellation = new();
    private long bytes;
    private Action? outcome;

    public string Address { get; } = address;

    public CancellationToken Token => cancellation.Token;

    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>The frame the work started in; its outcome is taken on a later one.</summary>
    public long StartedFrame { get; } = startedFrame;

    /// <summary>Main thread: the real time the work last moved bytes (or started).</summary>
    public double LastActivity { get; set; } = startedAt;

    /// <summary>Main thread: the byte count seen at <see cref="LastActivity"/>.</summary>
    public long SeenBytes { get; set; }

    public bool TimedOut { get; private set; }

    public bool IsFinished => Volatile.Read(ref outcome) is not null;

    /// <summary>Awaiting it moves the rest of the work onto its loading thread.</summary>
    public LoadingThread.Switch MoveToLoadingThread() => loading.SwitchTo();

    public void AddBytes(long count) => Interlocked.Add(ref bytes, count);

    public void TimeOut()
    {
        TimedOut = true;
        cancellation.Cancel();
    }

    public void Cancel() => cancellation.Cancel();

    /// <summary>Worker: the work is done; <paramref name="deliver"/> hands its result or failure to the waiting caller.</summary>
    public void Finish(Action deliver) => Volatile.Write(ref outcome, deliver);

    /// <summary>Main thread: hands the outcome over and lets go of the work.</summary>
    public void Deliver()
    {
        Dispose();
        outcome!();
    }

    public void Dispose() => cancellation.Dispose();
}
