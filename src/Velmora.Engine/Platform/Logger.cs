/*
 * Passes each line to the sinks in the order they were added, holding one lock that also guards
 * changes to the list.
 */
namespace Velmora.Engine.Platform;

/// <summary>A host's log: every line goes to each of its sinks, one line at a time.</summary>
public sealed class Logger
{
    private readonly Lock gate = new();
    private readonly List<ILogSink> sinks = [];

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A sink must not add or remove sinks from here: the lock admits its own thread again, and
    /// changing the list breaks the loop.
    /// </summary>
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            foreach (ILogSink sink in sinks)
            {
                sink.Write(level, message);
            }
        }
    }

    /// <summary>
    /// Sinks must use the characters during the call, since Log clears their pooled buffer
    /// afterwards.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (gate)
        {
            foreach (ILogSink sink in sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}
