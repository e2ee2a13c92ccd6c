namespace Velmora.Engine.Platform;

/// <summary>Counts the error lines logged, for a run's summary.</summary>
public sealed class ErrorCountLogSink : ILogSink
{
    private int errors;

    public int Errors => Volatile.Read(ref errors);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref errors);
        }
    }
}
