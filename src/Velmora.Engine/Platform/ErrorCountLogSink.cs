namespace Velmora.Engine.Platform;

/// <summary>Counts the error lines logged, for a run's summary.</summary>
public sealed class ErrorCountLogSink : ILogSink
{
    private int errors;

    public int Errors => Volatile.Read(ref errors);

    public void Write(LogLevel level, string message) => Count(level);

    // Only the level counts, so a line formatted into a buffer never becomes a string here.
    public void Write(LogLevel level, ReadOnlySpan<char> message) => Count(level);

    private void Count(LogLevel level)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref errors);
        }
    }
}
