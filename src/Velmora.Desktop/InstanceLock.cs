namespace Velmora.Desktop;

/// <summary>
/// One instance of the game per data folder: an OS lock on a file in the folder, held while the game runs. Two
/// instances on one folder would overwrite each other's preferences and analytics. The lock is the file's
/// exclusive share mode (flock on Unix), which the OS drops when the process ends, however it ends, so a crash
/// never leaves the folder locked.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "velmora.lock";

    // How a held lock fails: EWOULDBLOCK on Linux and macOS, ERROR_SHARING_VIOLATION on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    private readonly FileStream file;

    private InstanceLock(FileStream file)
    {
        this.file = file;
    }

    public enum Outcome
    {
        Acquired,

        /// <summary>Another instance holds the folder.</summary>
        Refused,

        /// <summary>The lock file cannot be made (a read-only or inaccessible folder); nothing stops a second instance.</summary>
        Unavailable,
    }

    /// <summary>Takes the folder's lock; <paramref name="problem"/> says why when the outcome is not <see cref="Outcome.Acquired"/>.</summary>
    public static Outcome TryAcquire(string dataPath, out InstanceLock? instanceLock, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        instanceLock = null;
        try
        {
            Directory.CreateDirectory(dataPath);
            instanceLock = new InstanceLock(new FileStream(Path.Combine(dataPath, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            problem = null;
            return Outcome.Acquired;
        }
        catch (IOException e) when (e.HResult is LinuxWouldBlock or MacWouldBlock or WindowsSharingViolation)
        {
            problem = e.Message;
            return Outcome.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => file.Dispose();
}
