using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Desktop;

/// <summary>
/// What one run of the executable holds besides its window: the lock on the data folder, the log file in it (the
/// previous run's log kept beside it) and the engine host. When the game cannot run, <see cref="Failure"/> says
/// why in one sentence; the log keeps the details.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public const string LogFileName = "velmora.log";

    private readonly InstanceLock? instanceLock;
    private readonly FileLogSink? logFile;
    private readonly string? refusal;

    private DesktopSession(string dataPath, InstanceLock? instanceLock, FileLogSink? logFile, string? logPath, EngineHost? host, string? refusal)
    {
        DataPath = dataPath;
        this.instanceLock = instanceLock;
        this.logFile = logFile;
        LogPath = logPath;
        Host = host;
        this.refusal = refusal;
    }

    public string DataPath { get; }

    /// <summary>The log file, or null when there is none (the log then goes to standard error only).</summary>
    public string? LogPath { get; }

    /// <summary>The running game; null when the session was refused before it began.</summary>
    public EngineHost? Host { get; }

    /// <summary>Why the game cannot go on: the refusal of the data folder, or what the game said; null while all is well.</summary>
    public string? Failure => refusal ?? Host?.Application.FatalError;

    /// <summary>The failure as the one line a run without a window ends with.</summary>
    public string FailureLine => LogPath is null
        ? $"Velmora could not start: {Failure}"
        : $"Velmora could not start: {Failure} The details are in the log at {LogPath}.";

    /// <summary>
    /// Locks the data folder, then opens the log and the host. A folder another instance holds gives a session
    /// without a host, refused; one that cannot be locked at all (read-only) runs unlocked, with a warning.
    /// </summary>
    /// <param name="dataPath">The data folder; null takes the player's (see <see cref="Application.DefaultDataPath"/>).</param>
    public static DesktopSession Open(IClock clock, IInputSource input, int seed, IUrlLauncher urlLauncher, string? dataPath = null)
    {
        string folder = dataPath ?? Application.DefaultDataPath();
        InstanceLock.Outcome locking = InstanceLock.TryAcquire(folder, out InstanceLock? instanceLock, out string? lockProblem);
        if (locking == InstanceLock.Outcome.Refused)
        {
            // The log belongs to the instance that holds the folder; this one writes nothing there.
            string refusal = $"Velmora is already running with the data folder {folder}; close it first, or set {Application.DataDirectoryVariable} to use another folder.";
            return new DesktopSession(folder, null, null, null, null, refusal);
        }
        string logPath = Path.Combine(folder, LogFileName);
        (FileLogSink? logFile, string? logError) = OpenLog(logPath);
        var sinks = new List<ILogSink> { new StandardErrorLogSink() };
        if (logFile is not null)
        {
            sinks.Add(logFile);
        }
        EngineHost host = DesktopHost.Create(clock, input, seed, urlLauncher, folder, sinks);
        if (locking == InstanceLock.Outcome.Unavailable)
        {
            host.Logger.Warning($"The data folder {folder} cannot be locked ({lockProblem}); a second instance would not be stopped.");
        }
        if (logError is not null)
        {
            host.Logger.Warning($"The log file {logPath} could not be opened ({logError}); logging to standard error only.");
        }
        return new DesktopSession(folder, instanceLock, logFile, logFile is null ? null : logPath, host, null);
    }

    public void Dispose()
    {
        // The host tells the game it is quitting, which may still log; the folder is let go last.
        Host?.Dispose();
        logFile?.Dispose();
        instanceLock?.Dispose();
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
