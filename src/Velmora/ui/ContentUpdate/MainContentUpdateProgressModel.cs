/*
 * Turns a package update's task into screen state by polling it. Start launches the update and
 * registers Observe, which each frame copies the download percentage and, once the task has
 * completed, stops itself and either raises the launch request or offers a retry. Retry goes back
 * through Start, so a new attempt gets its own task and its own per-frame call.
 */
using R3;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.Services.RemoteData;

namespace Velmora.UI;

/// <summary>
/// The download screen's data: runs the main package's update, shows its progress each frame, and asks to
/// launch once it has completed. A failed download offers the player to try again.
/// </summary>
public sealed class MainContentUpdateProgressModel : ViewModel
{
    public const string DownloadFailedText = "The game data could not be downloaded. Check the connection and try again.";
    public const string RetryButton = "Retry";

    public readonly InteractionRequest launchRequest = new();
    public ReactiveProperty<float> Progress { get; } = new(0f);

    private readonly IDataPackage package;
    private readonly IPopupService popupService;
    private readonly Scheduler scheduler;
    private Task? updating;

    public MainContentUpdateProgressModel(IDataPackage package, IPopupService popupService, Scheduler scheduler)
    {
        this.package = package ?? throw new ArgumentNullException(nameof(package));
        this.popupService = popupService ?? throw new ArgumentNullException(nameof(popupService));
        this.scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        Disposables.Add(Progress);
        // Reads the property at disposal, so after a retry it stops the latest attempt's call;
        // before Start there is none to stop.
        Disposables.Add(Disposable.Create(() => ProgressObservation?.Abort()));
    }

    public InteractionRequest LaunchRequest => launchRequest;

    /// <summary>The per-frame check of the running update; aborted on disposal.</summary>
    public ScheduledCall? ProgressObservation { get; private set; }

    /// <summary>Starts the update and its per-frame check.</summary>
    public void Start()
    {
        Progress.Value = 0f;
        updating = package.UpdateAsync();
        ProgressObservation = scheduler.EveryFrame(Observe);
    }

    private void Observe()
    {
        if (package.DownloadOperation is { IsValid: true } download)
        {
            Progress.Value = download.GetDownloadStatus().Percent;
        }
        // Start sets the task before it registers Observe, so it is not null here.
        Task update = updating!;
        if (!update.IsCompleted)
        {
            return;
        }
        // Stopped before the outcome is handled; otherwise the completed task would raise the
        // launch or open the popup again on the next frame.
        ProgressObservation?.Abort();
        if (update.IsCompletedSuccessfully)
        {
            // The last percentage read may be below 1, or there may have been no valid operation
            // to read, so success fills the bar itself.
            Progress.Value = 1f;
            launchRequest.Raise();
        }
        else if (update.IsCanceled)
        {
            Log.Error("Error updating data: canceled");
            popupService.PopUp(DownloadFailedText, RetryButton, Retry);
        }
        else
        {
            Log.Error("Error updating data: " + update.Exception!.InnerException);
            popupService.PopUp(DownloadFailedText, RetryButton, Retry);
        }
    }

    private void Retry()
    {
        // The popup can still be open when the screen is gone; a press then starts no download.
        if (!IsDisposed)
        {
            Start();
        }
    }
}
