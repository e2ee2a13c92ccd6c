using Velmora.Engine.Platform;

namespace Velmora.Engine.Content;

/// <summary>
/// A handle of a content operation. It completes on the main thread, succeeded or failed (then
/// <see cref="OperationException"/> says why, and the result is empty); its task never faults. A handle holds
/// what it loaded until it is released through the content system; an auto-released one lets go by itself right
/// after its completion was announced.
/// </summary>
public abstract class ContentOperation
{
    private readonly Logger logger;
    private Action? release;
    private Func<DownloadStatus>? downloadStatus;

    private protected ContentOperation(string name, Logger logger)
    {
        Name = name;
        this.logger = logger;
    }

    /// <summary>What the operation does, for log lines.</summary>
    public string Name { get; }

    public ContentStatus Status { get; private set; }

    public bool IsDone => Status != ContentStatus.None;

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    public Exception? OperationException { get; private set; }

    /// <summary>0 to 1: the share of its downloads done while running, 1 once done.</summary>
    public float PercentComplete => IsDone ? 1f : GetDownloadStatus().Percent;

    internal bool AutoRelease { get; init; }

    public DownloadStatus GetDownloadStatus() => downloadStatus?.Invoke() ?? new DownloadStatus(0, 0, IsDone);

    internal void TrackDownloads(Func<DownloadStatus> status) => downloadStatus = status;

    /// <summary>Adds what to give back when the handle is released (at once if it already was).</summary>
    internal void OnRelease(Action action)
    {
        if (!IsValid)
        {
            action();
            return;
        }
        release += action;
    }

    /// <summary>Gives back what the handle holds; false (and an error line) if it was released already.</summary>
    internal bool Release()
    {
        if (!IsValid)
        {
            logger.Error($"The content operation '{Name}' was already released.");
            return false;
        }
        IsValid = false;
        Action? actions = release;
        release = null;
        actions?.Invoke();
        return true;
    }

    private protected void Finish(Exception? error)
    {
        OperationException = error;
        Status = error is null ? ContentStatus.Succeeded : ContentStatus.Failed;
        DownloadStatus last = GetDownloadStatus() with { IsDone = true };
        downloadStatus = () => last;
        RaiseCompleted();
        if (AutoRelease && IsValid)
        {
            Release();
        }
    }

    private protected abstract void RaiseCompleted();

    private protected void ReportHandlerFailure(Exception e) => logger.Error($"A completion handler of the content operation '{Name}' threw: {e}");

    public override string ToString() => $"{Name} ({Status})";
}
