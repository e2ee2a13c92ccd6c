namespace Velmora.Engine.Content;

/// <summary>
/// One piece of content work off the main thread (a transfer, a file read, parsing). It reports the bytes it
/// moves; the content system cancels it when it has moved nothing for its request timeout, counted in the
/// engine's real time.
/// </summary>
internal sealed class BackgroundWork(string address, double startedAt) : IDisposable
{
    private readonly CancellationTokenSource cancellation = new();
    private long bytes;

    public string Address { get; } = address;

    public CancellationToken Token => cancellation.Token;

    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>Main thread: the real time the work last moved bytes (or started).</summary>
    public double LastActivity { get; set; } = startedAt;

    /// <summary>Main thread: the byte count seen at <see cref="LastActivity"/>.</summary>
    public long SeenBytes { get; set; }

    public bool TimedOut { get; private set; }

    public void AddBytes(long count) => Interlocked.Add(ref bytes, count);

    public void TimeOut()
    {
        TimedOut = true;
        cancellation.Cancel();
    }

    public void Cancel() => cancellation.Cancel();

    public void Dispose() => cancellation.Dispose();
}
