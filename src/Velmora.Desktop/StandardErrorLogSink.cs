using Velmora.Engine.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Every log line to standard error, so standard output carries only what a caller asked for (the --stats line).
/// Stack traces are left out here; the log file keeps them.
/// </summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        string prefix = level switch
        {
            LogLevel.Information => "[info] ",
            LogLevel.Warning => "[warning] ",
            _ => "[error] ",
        };
        Console.Error.WriteLine(prefix + WithoutStackTrace(message));
    }

    /// <summary>The message without the frame lines of any exception in it ("   at ...", "--- End of ...").</summary>
    public static string WithoutStackTrace(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!message.Contains("\n   ", StringComparison.Ordinal))
        {
            return message;
        }
        return string.Join('\n', message.Split('\n').Where(line => !IsStackLine(line)));
    }

    private static bool IsStackLine(string line)
    {
        string trimmed = line.TrimStart();
        return trimmed.Length < line.Length
            && (trimmed.StartsWith("at ", StringComparison.Ordinal) || trimmed.StartsWith("--- End of", StringComparison.Ordinal));
    }
}
