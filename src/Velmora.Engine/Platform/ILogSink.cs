namespace Velmora.Engine.Platform;

/// <summary>Where log lines go. Sinks may be called from any thread; the logger serialises the calls.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>
    /// A line that exists only as characters (formatted into a reused buffer). A sink that writes it as it is
    /// keeps the line from becoming a string; by default it becomes one.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}
