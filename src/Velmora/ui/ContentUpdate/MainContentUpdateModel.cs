using Velmora.Engine.Platform;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.Services.RemoteData;
using Velmora.Utils;
using Velmora.Utils.Async;

namespace Velmora.UI;

/// <summary>
/// The content-update screen's data: checks the content packages when created and then, from the main
/// package's state and the network, asks to download first, asks the player, or asks to launch. A check that
/// fails offers the player to try again; an update this game version may not use blocks the launch, also on a
/// first install.
/// </summary>
public sealed class MainContentUpdateModel : ViewModel
{
    public const string OfflineInitialText = "You have to enable the connection in order to download the initial data. You can play only after the data is downloaded: ";
    public const string UpdateInStoreText = "Update your game in store!";
    public const string CheckFailedText = "The game data could not be checked. Check the connection and try again.";
    public const string OkButton = "Ok";
    public const string ToStoreButton = "To store";
    public const string RetryButton = "Retry";

    public readonly InteractionRequest launchRequest = new();
    public readonly InteractionRequest downloadRequest = new();
    public readonly MainContentUpdater mainContentUpdater;
    public readonly IPopupService popupService;

    private readonly Func<NetworkReachability> reachability;
    private readonly IDispatchQueue mainQueue;
    private Task updateTask = Task.CompletedTask;

    public MainContentUpdateModel(MainContentUpdater mainContentUpdater, IPopupService popupService, Func<NetworkReachability> reachability)
    {
        this.mainContentUpdater = mainContentUpdater ?? throw new ArgumentNullException(nameof(mainContentUpdater));
        this.popupService = popupService ?? throw new ArgumentNullException(nameof(popupService));
        this.reachability = reachability ?? throw new ArgumentNullException(nameof(reachability));
        mainQueue = new ExtendedSerialTaskQueue(MainThreadDispatcher.MainScheduler ?? throw new InvalidOperationException("The content-update screen needs the main-thread scheduler."));
    }

    public InteractionRequest LaunchRequest => launchRequest;

    public InteractionRequest DownloadRequest => downloadRequest;

    /// <summary>The running or last update check.</summary>
    public Task UpdateTask => updateTask;

    private IDataPackage Package => mainContentUpdater.MainDataPackage;

    /// <summary>Starts the update check; the steps after it run on the main thread.</summary>
    public void Start()
    {
        updateTask = mainContentUpdater.DataPackagesManager.CheckUpdates();
        _ = AfterCheckAsync(updateTask);
    }

    private async Task AfterCheckAsync(Task check)
    {
        try
        {
            await check;
        }
        catch (OperationCanceledException)
        {
            Log.Warning("Update task has been canceled");
            return;
        }
        catch (Exception e)
        {
            Log.Error("Update task failed: " + e);
            await mainQueue.EnqueueAsync(() => popupService.PopUp(CheckFailedText, RetryButton, Retry));
            return;
        }
        await mainQueue.EnqueueAsync(Decide);
    }

    private void Retry()
    {
        if (!IsDisposed)
        {
            Start();
        }
    }

    private void Decide()
    {
        if (IsDisposed)
        {
            return;
        }
        if (Package.IsDataAvailable)
        {
            DataAvailable();
        }
        else
        {
            DataNotAvailable();
        }
    }

    private void DataNotAvailable()
    {
        if (IsDisposed)
        {
            return;
        }
        if (Package.IsRemoteCatalogLoaded && !Package.IsPendingUpdateCompatible)
        {
            BlockForStore();
            return;
        }
        if (reachability() == NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            downloadRequest.Raise();
            return;
        }
        popupService.PopUp(OfflineInitialText + DataSizeText.Of(Package.UpdateSize) + " MB", OkButton, DataNotAvailable);
    }

    private void DataAvailable()
    {
        if (Package.IsUpdateAvailable)
        {
            if (!Package.IsPendingUpdateCompatible)
            {
                BlockForStore();
                return;
            }
            if (reachability() == NetworkReachability.ReachableViaLocalAreaNetwork)
            {
                downloadRequest.Raise();
                return;
            }
        }
        launchRequest.Raise();
    }

    // Nothing further happens: the game does not launch with content it may not use.
    private void BlockForStore() => popupService.PopUp(UpdateInStoreText, ToStoreButton, null);
}
