using Velmora.Engine.Platform;

namespace Velmora.Desktop;

/// <summary>Every log line to standard error, so standard output carries only what a caller asked for (the --stats line).</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        string prefix = level switch
        {
            LogLevel.Information => "[info] ",
            LogLevel.Warning => "[warning] ",
            _ => "[error] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
