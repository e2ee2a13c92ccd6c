/*
 * Writes each line to the console as its bracketed level text and message, choosing the stream by
 * level.
 */
namespace Velmora.Engine.Platform;

/// <summary>Information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        TextWriter writer = level == LogLevel.Information ? Console.Out : Console.Error;
        writer.WriteLine($"[{LevelText(level)}] {message}");
    }

    /// <summary>
    /// FileLogSink uses these labels too; an undefined level reads "error".
    /// </summary>
    internal static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
