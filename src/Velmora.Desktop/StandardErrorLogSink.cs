using Velmora.Engine.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Every log line to standard error, so standard output carries only what a caller asked for (the --stats line).
/// Stack traces are left out here; the log file keeps them.
/// </summary>
public sealed class StandardErrorLogSink : ILogSink
{
    private const string StackLineStart = "\n   ";

    // The prefix and the message go out as one line of this buffer; the logger calls one sink at a time.
    private char[] line = new char[256];

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        WriteLine(level, WithoutStackTrace(message));
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (message.Contains(StackLineStart, StringComparison.Ordinal))
        {
            WriteLine(level, WithoutStackTrace(message.ToString()));
        }
        else
        {
            WriteLine(level, message);
        }
    }

    /// <summary>The message without the frame lines of any exception in it ("   at ...", "--- End of ...").</summary>
    public static string WithoutStackTrace(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!message.Contains(StackLineStart, StringComparison.Ordinal))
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

    private void WriteLine(LogLevel level, ReadOnlySpan<char> message)
    {
        string prefix = level switch
        {
            LogLevel.Information => "[info] ",
            LogLevel.Warning => "[warning] ",
            _ => "[error] ",
        };
        int length = prefix.Length + message.Length;
        if (line.Length < length)
        {
            line = new char[Math.Max(length, line.Length * 2)];
        }
        prefix.CopyTo(line);
        message.CopyTo(line.AsSpan(prefix.Length));
        Console.Error.WriteLine(line.AsSpan(0, length));
    }
}
