/*
 * Checks the content update at launch: whether the game asks to download, launches with what it
 * has, blocks for a newer version or offers a retry. Tests first arrange the release, the network
 * state or a server fault, then CheckAsync starts the model and steps frames until a request or a
 * popup appears. Requests land in one list and popups in the scripted service, and the assertions
 * compare both. The progress screen's model is driven separately, after a plain package check, and
 * the size text has a test of its own.
 */
using System.Globalization;
using R3;
using Velmora.Engine.Platform;
using Velmora.Tests.Content;
using Velmora.UI;

namespace Velmora.Tests.UI;

/// <summary>
/// Tests of this collection do not run in parallel with each other.
/// </summary>
[Collection(GameState.Name)]
public sealed class ContentUpdateScreenTests : IAsyncDisposable
{
    private readonly ReleaseOrigin origin = new();
    private readonly ScriptedPopups popups = new();
    private readonly List<string> requests = [];
    /// <summary>
    /// The model reads this through a lambda, so a change in the middle of a test reaches a model
    /// that is already running.
    /// </summary>
    private NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork;

    public ValueTask DisposeAsync() => origin.DisposeAsync();

    [Fact]
    public async Task A_first_launch_on_a_network_asks_to_download_without_a_popup()
    {
        using PackageRig rig = origin.Launch(OriginKind.Http);
        await CheckAsync(rig);

        Assert.Equal(["download"], requests);
        Assert.Empty(popups.shown);
    }

    [Fact]
    public async Task Offline_the_first_launch_asks_for_a_connection_after_each_ok_until_there_is_one()
    {
        // The address is taken while the origin is up, and the origin is then stopped, so the rig
        // points at a server that no longer answers.
        string address = origin.Origin(OriginKind.Http);
        await origin.StopAsync(OriginKind.Http);
        network = NetworkReachability.NotReachable;
        using var rig = PackageRig.Launch(origin.DataFolder, address);

        await CheckAsync(rig);
        var offline = Assert.Single(popups.shown);
        Assert.Equal((MainContentUpdateModel.OfflineInitialText + "0 MB", "Ok"), (offline.Text, offline.Button1));
        // Still offline, so the press brings up a second popup, and it does so within the call.
        offline.Press1!();
        Assert.Equal(2, popups.shown.Count);

        network = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Now there is a network: the same button asks for the download and no third popup
        // follows.
        popups.shown[1].Press1!();

        Assert.Equal(2, popups.shown.Count);
        Assert.Equal(["download"], requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Content_that_needs_a_newer_game_blocks_the_launch_also_on_a_first_install(bool installedBefore)
    {
        if (installedBefore)
        {
            await origin.InstallAsync(OriginKind.File);
        }
        // Built after the optional install, so an installed copy is the older release. The launch
        // is blocked in both cases, with or without content to fall back on.
        origin.Release.Rebuild(crateHeight: 2f, minimumVersion: "9.0");
        using PackageRig rig = origin.Launch(OriginKind.File);

        await CheckAsync(rig);
        var store = Assert.Single(popups.shown);
        Assert.Equal(("Update your game in store!", "To store"), (store.Text, store.Button1));
        // The button may carry no action. Pressed or not, the frames that follow must bring
        // neither a download nor a launch.
        store.Press1?.Invoke();
        rig.Host.Step(5);

        Assert.Empty(requests);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "launch")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "download")]
    public async Task A_compatible_update_downloads_on_a_network_and_launches_with_the_installed_content_without_one(NetworkReachability reachability, string request)
    {
        await origin.InstallAsync(OriginKind.File);
        // Makes the installed content out of date but still compatible. The network alone then
        // decides: without one the game launches with the old content, with one it downloads.
        origin.Release.Rebuild(crateHeight: 2f);
        network = reachability;
        using PackageRig rig = origin.Launch(OriginKind.File);

        await CheckAsync(rig);

        Assert.Equal([request], requests);
        Assert.Empty(popups.shown);
    }

    [Fact]
    public async Task A_failed_check_is_logged_and_offers_a_retry_that_goes_on_once_it_succeeds()
    {
        using PackageRig rig = origin.Launch(OriginKind.Http);
        // Damages the metadata bundle, which the check itself reads, so the failure comes before
        // any download is asked for.
        origin.Server!.Faults[origin.Release.BundleOf(GameContent.MetadataKey)] = GameOrigin.Fault.Tampered;

        MainContentUpdateModel model = await CheckAsync(rig);
        Assert.Contains(rig.Host.Logs.Messages(LogLevel.Error), line => line.StartsWith("Update task failed: ", StringComparison.Ordinal));
        var retry = Assert.Single(popups.shown);
        Assert.Equal((MainContentUpdateModel.CheckFailedText, "Retry"), (retry.Text, retry.Button1));
        Assert.Empty(requests);

        origin.Server.Faults.Clear();
        // The fault is cleared first, so this second try can succeed. The press goes through the
        // host's main thread just as Start does in CheckAsync.
        MainThread.Call(rig.Host, () => { retry.Press1!(); return 0; });
        await rig.Host.StepUntilAsync(() => requests.Count > 0);

        // The same model recovers, and its task reports the successful try.
        Assert.True(model.UpdateTask.IsCompletedSuccessfully);
        Assert.Equal(["download"], requests);
    }

    [Fact]
    public async Task The_download_screen_follows_the_progress_to_the_launch_and_offers_a_retry_when_the_download_fails()
    {
        using PackageRig rig = origin.Launch(OriginKind.Http);
        // The progress model only downloads, so the check is done beforehand. The fault is set
        // after it and hits the crate bundle, which leaves the check intact and breaks the
        // download.
        await rig.CheckAsync();
        origin.Server!.Faults[origin.Release.BundleOf(GameRelease.Crate)] = GameOrigin.Fault.BreakOff;
        using var model = new MainContentUpdateProgressModel(rig.Package, popups, rig.Host.Engine.Scheduler);
        model.LaunchRequest.OnRaised += () => requests.Add("launch");
        var progress = new List<float>();
        using IDisposable watching = model.Progress.Subscribe(progress.Add);

        MainThread.Call(rig.Host, () => { model.Start(); return 0; });
        await rig.Host.StepUntilAsync(() => popups.shown.Count > 0);
        Assert.Contains(rig.Host.Logs.Messages(LogLevel.Error), line => line.StartsWith("Error updating data: ", StringComparison.Ordinal));
        Assert.Equal(MainContentUpdateProgressModel.DownloadFailedText, popups.shown[0].Text);
        Assert.Empty(requests);
        // A failed download also counts as done, so whoever watches the observation is not left
        // waiting.
        Assert.True(model.ProgressObservation!.IsDone);

        origin.Server.Faults.Clear();
        MainThread.Call(rig.Host, () => { popups.shown[0].Press1!(); return 0; });
        await rig.Host.StepUntilAsync(() => requests.Count > 0);

        Assert.Equal(["launch"], requests);
        Assert.Equal(1f, model.Progress.Value);
        // Each try starts from 0 and only rises.
        List<float> retried = [.. progress.Skip(progress.LastIndexOf(0f))];
        // The slice starts at the last 0, where the final try began: 0, 0.4, 0, 0.5, 1 leaves 0,
        // 0.5, 1. Comparing it with its sorted copy allows repeated values but no drop.
        Assert.Equal(retried.Order(), retried);
        Assert.True(rig.Package.IsDataAvailable);
    }

    /// <summary>
    /// A megabyte is 1048576 bytes here, so 1234567 bytes are 1.177 and round to 1.18. Larger sizes
    /// stay in megabytes, as 1024 shows.
    /// </summary>
    [Theory]
    [InlineData(1024L * 1024 * 3 / 2, "1.5")]
    [InlineData(1024L * 1024, "1")]
    [InlineData(0L, "0")]
    [InlineData(1234567L, "1.18")]
    [InlineData(1024L * 1024 * 1024, "1024")]
    public void Data_sizes_are_megabytes_with_at_most_two_decimals_in_every_culture(long bytes, string text)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so text formatted with the current culture would read
            // "1,5" and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(text, DataSizeText.Of(bytes));
        }
        finally
        {
            // Restored even when the assertion fails, since later tests may run on the same
            // thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>Creates the screen's model as its view does and steps frames until it has asked for something.</summary>
    private async Task<MainContentUpdateModel> CheckAsync(PackageRig rig)
    {
        var model = new MainContentUpdateModel(rig.Updater, popups, () => network);
        // Both handlers are attached before Start, so a request raised during it is not lost.
        model.LaunchRequest.OnRaised += () => requests.Add("launch");
        model.DownloadRequest.OnRaised += () => requests.Add("download");
        MainThread.Call(rig.Host, () => { model.Start(); return 0; });
        // The lists are not emptied here. A second call in one test would find the condition
        // already met and return too early.
        await rig.Host.StepUntilAsync(() => requests.Count > 0 || popups.shown.Count > 0);
        return model;
    }
}
