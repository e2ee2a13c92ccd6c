using System.Runtime.CompilerServices;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Platform;

/// <summary>
/// The game's log. Lines go to the running host's logger (the one of the calling thread's host), or to the
/// console when no host runs, as in tools and early start-up. An interpolated line is formatted into a pooled
/// buffer and handed to the sinks as characters, so logging a formatted line makes no string.
/// </summary>
public static class Log
{
    private static readonly Logger fallback = CreateFallback();

    public static void Info(string message) => Current.Info(message);

    public static void Info(ref DefaultInterpolatedStringHandler message) => Write(LogLevel.Information, ref message);

    /// <summary>A line whose values are formatted with <paramref name="provider"/>, e.g. the invariant culture.</summary>
    public static void Info(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref DefaultInterpolatedStringHandler message)
    {
        // The handler took the provider when it was made; the line is formatted already.
        _ = provider;
        Write(LogLevel.Information, ref message);
    }

    public static void Warning(string message) => Current.Warning(message);

    public static void Warning(ref DefaultInterpolatedStringHandler message) => Write(LogLevel.Warning, ref message);

    public static void Error(string message) => Current.Error(message);

    public static void Error(ref DefaultInterpolatedStringHandler message) => Write(LogLevel.Error, ref message);

    public static void Error(string message, Exception exception) => Current.Error($"{message}{exception}");

    private static Logger Current => EngineHost.Current?.Logger ?? fallback;

    private static void Write(LogLevel level, ref DefaultInterpolatedStringHandler message)
    {
        try
        {
            Current.Write(level, message.Text);
        }
        finally
        {
            // Gives the buffer back to the pool.
            message.Clear();
        }
    }

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
