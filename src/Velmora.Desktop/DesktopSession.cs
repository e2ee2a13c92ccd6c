using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Desktop;

/// <summary>
/// What one run of the executable holds besides its window: the engine host and the log file in the data folder
/// (the previous run's log kept beside it). When the game cannot run, <see cref="Failure"/> says why in one
/// sentence; the log keeps the details.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public const string LogFileName = "velmora.log";

    private readonly FileLogSink? logFile;

    private DesktopSession(string dataPath, FileLogSink? logFile, string? logPath, EngineHost host)
    {
        DataPath = dataPath;
        this.logFile = logFile;
        LogPath = logPath;
        Host = host;
    }

    public string DataPath { get; }

    /// <summary>The log file, or null when it could not be opened (the log then goes to standard error only).</summary>
    public string? LogPath { get; }

    public EngineHost Host { get; }

    /// <summary>Why the game cannot go on, once it said so; null while all is well.</summary>
    public string? Failure => Host.Application.FatalError;

    /// <summary>Where the details of a failure are.</summary>
    public string LogHint => LogPath is null ? "No log file could be written; the details went to standard error." : $"The details are in the log at {LogPath}.";

    /// <summary>The failure as the one line a run without a window ends with.</summary>
    public string FailureLine => $"Velmora could not start: {Failure} {LogHint}";

    /// <param name="dataPath">The data folder; null takes the player's (see <see cref="Application.DefaultDataPath"/>).</param>
    public static DesktopSession Open(IClock clock, IInputSource input, int seed, IUrlLauncher urlLauncher, string? dataPath = null)
    {
        string folder = dataPath ?? Application.DefaultDataPath();
        string logPath = Path.Combine(folder, LogFileName);
        (FileLogSink? logFile, string? logError) = OpenLog(logPath);
        var sinks = new List<ILogSink> { new StandardErrorLogSink() };
        if (logFile is not null)
        {
            sinks.Add(logFile);
        }
        EngineHost host = DesktopHost.Create(clock, input, seed, urlLauncher, folder, sinks);
        if (logError is not null)
        {
            host.Logger.Warning($"The log file {logPath} could not be opened ({logError}); logging to standard error only.");
        }
        return new DesktopSession(folder, logFile, logFile is null ? null : logPath, host);
    }

    public void Dispose()
    {
        // The host tells the game it is quitting, which may still log.
        Host.Dispose();
        logFile?.Dispose();
    }

    private static (FileLogSink? Sink, string? Error) OpenLog(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            return (new FileLogSink(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }
}
