using Velmora.Assets;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tests;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.Services.Ads;
using Velmora.Tests.Content;
using Velmora.UI;

namespace Velmora.Tests.UI;

/// <summary>
/// Every screen the player can leave the game sitting on, reached as a player reaches it in the whole game on its
/// shipped content and stepped on the manual clock once warmed: the whole frame, scene behind the screen
/// included, allocates nothing, also while the menu's camera sequence fades between its views, the revive
/// screen checks for an advert and the advert counts down.
/// </summary>
[Collection(GameState.Name)]
public sealed class IdleScreenAllocationTests(ShippedContent shipped) : IClassFixture<ShippedContent>, IDisposable
{
    public enum Screen
    {
        Menu,
        Settings,
        Pause,
        Revive,
        Advert,
        Scores,
        SaveQuestion,
        Leaderboard,
        DownloadFailed,
        Feedback,
    }

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "velmora-idle-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;
    private ScreenGraph? graph;

    public void Dispose()
    {
        host?.Dispose();
        GameState.Reset();
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Theory]
    // Over a full round of the menu's three views, with a fade out and in at each switch.
    [InlineData(Screen.Menu, 600, 600)]
    [InlineData(Screen.Settings, 600, 600)]
    [InlineData(Screen.Pause, 100, 300)]
    // Three of the two-second checks for a ready advert.
    [InlineData(Screen.Revive, 100, 300)]
    // From the moment the advert may be skipped to a moment before it finishes: eight steps of its countdown.
    [InlineData(Screen.Advert, 300, 400)]
    [InlineData(Screen.Scores, 100, 300)]
    [InlineData(Screen.SaveQuestion, 100, 300)]
    [InlineData(Screen.Leaderboard, 100, 300)]
    [InlineData(Screen.DownloadFailed, 100, 300)]
    [InlineData(Screen.Feedback, 100, 300)]
    public async Task A_screen_left_idle_allocates_nothing_per_frame(Screen screen, int warmFrames, int frames)
    {
        // Launched here, not in the opening's own flow, so the host stays the current one as in the executable.
        HeadlessHost game = Launch(screen);
        await OpenAsync(game, screen);
        Func<bool> stillShown = Shown(game, screen);
        int cameraSwitches = 0;
        game.Engine.Cameras.OnCameraActivated += (_, _) => cameraSwitches++;
        await StepAsync(game, warmFrames);
        cameraSwitches = 0;

        long bytes = await StepAsync(game, frames);

        Assert.True(bytes == 0, $"{bytes / (double)frames} bytes per frame");
        Assert.True(stillShown(), $"{screen} is no longer shown");
        if (screen is Screen.Menu or Screen.Settings)
        {
            Assert.True(cameraSwitches >= 3, $"the menu's cameras switched {cameraSwitches} times");
        }
    }

    private HeadlessHost Launch(Screen screen)
    {
        if (screen == Screen.DownloadFailed)
        {
            // An origin that is not there: the first launch cannot download the game data.
            return Launch("--Content:Origin=" + Path.Combine(dataFolder, "missing"));
        }
        if (screen == Screen.Feedback)
        {
            // The third start asks for feedback before anything else loads.
            for (int start = 0; start < 2; start++)
            {
                Launch().Step(30);
                host!.Dispose();
            }
            return Launch();
        }
        return Launch("--Content:Origin=" + shipped.Origin, "--Content:Bucket=" + ShippedContent.Bucket);
    }

    private async Task OpenAsync(HeadlessHost game, Screen screen)
    {
        if (screen is Screen.DownloadFailed or Screen.Feedback)
        {
            await game.StepUntilAsync(() => game.Engine.UI.Popups.Current is { IsShown: true }, maxFrames: 3000);
            return;
        }
        game.StepUntil(() => game.Scenes.KeepScene.RootObjects.Any(o => o.Name == GameScenes.Services.Name), maxFrames: 5);
        graph = game.Scenes.KeepScene.RootObjects.Single(o => o.Name == GameScenes.Services.Name).GetComponentInChildren<ScreenGraph>(includeInactive: true)!;
        await ShowAsync(game, GameScreens.Menu);
        // The menu binds its run button once it has started.
        game.StepUntil(() => game.Engine.FindObjectOfType<MainMenuViewController>()?.ViewModel is not null, maxFrames: 60);
        switch (screen)
        {
            case Screen.Menu:
                return;
            case Screen.Settings:
                Press(game, "SettingsButton");
                await ShowAsync(game, GameScreens.Settings);
                return;
        }
        Press(game, GameScreens.RunButton);
        await game.StepUntilAsync(() => Injector.current?.player?.IsRunning == true, maxFrames: 600);
        if (screen == Screen.Pause)
        {
            Press(game, RunFlowScreens.PauseButton);
            await ShowAsync(game, RunFlowScreens.Pause);
            return;
        }
        // Nobody jumps: the character crashes into the first obstacle.
        await ShowAsync(game, RunFlowScreens.Revive);
        switch (screen)
        {
            case Screen.Revive:
                return;
            case Screen.Advert:
                Press(game, RunFlowScreens.ReviveForAdButton);
                return;
        }
        Press(game, RunFlowScreens.DontReviveButton);
        await ShowAsync(game, RunFlowScreens.Scores);
        if (screen == Screen.Scores)
        {
            return;
        }
        Press(game, RunFlowScreens.LeaderboardsButton);
        await game.StepUntilAsync(() => game.Engine.UI.Popups.Current is { IsShown: true }, maxFrames: 600);
        if (screen == Screen.SaveQuestion)
        {
            return;
        }
        Popup question = game.Engine.UI.Popups.Current!;
        MainThread.Call(game, () =>
        {
            question.buttons[question.buttonLabels.FindIndex(label => label.text == ScoresViewModel.Yes)].Click();
            return 0;
        });
        await game.StepUntilAsync(() => game.Engine.FindObjectOfType<LocalLeaderboardView>() is not null, maxFrames: 600);
    }

    private Func<bool> Shown(HeadlessHost game, Screen screen)
    {
        Popup? popup = game.Engine.UI.Popups.Current;
        AdvertCard? advert = game.Engine.FindObjectOfType<AdvertCard>();
        LocalLeaderboardView? leaderboard = game.Engine.FindObjectOfType<LocalLeaderboardView>();
        string? shown = graph?.CurrentName;
        return screen switch
        {
            Screen.Advert => () => advert is { IsDestroyed: false },
            Screen.Leaderboard => () => leaderboard is { IsClosed: false },
            Screen.SaveQuestion => () => popup is { IsClosed: false } && popup.message!.text == ScoresViewModel.SaveQuestion,
            Screen.DownloadFailed => () => popup is { IsClosed: false } && popup.message!.text == MainContentUpdateProgressModel.DownloadFailedText,
            Screen.Feedback => () => popup is { IsClosed: false } && popup.message!.text == ServicesInitializer.FeedbackText,
            _ => () => shown is not null && graph!.CurrentName == shown,
        };
    }

    private HeadlessHost Launch(params string[] settings)
    {
        GameState.Reset();
        host = HeadlessHost.Create(seed: 1, dataPath: dataFolder);
        host.FrameDelta = host.Time.FixedDeltaTime;
        if (settings.Length > 0)
        {
            ServiceContainer.Shared.deploymentSettings = DeploymentSettings.Load([.. settings, "--Ads:GameId=velmora-test"]);
        }
        GamePlay.Start(host.Engine);
        return host;
    }

    /// <summary>
    /// Steps frames as the headless executable does, waiting for the content system's work off the main thread
    /// whenever nothing is queued for it; returns what the frames themselves allocated.
    /// </summary>
    private static async Task<long> StepAsync(HeadlessHost game, int frames)
    {
        long bytes = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            while (game.Engine.Content.PendingBackgroundWork() is { } work)
            {
                await work;
            }
            long before = ThreadAllocations.Start();
            game.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    private Task ShowAsync(HeadlessHost game, string screen) => game.StepUntilAsync(() => graph!.CurrentName == screen, maxFrames: 3000);

    // The button itself, as soon as its screen is there: a pointer would wait for the transition that covers the
    // change of screens to open. The click runs as a frame's would, so what its handlers await resumes in the
    // main-thread drain rather than on the test's context alongside the frames.
    private static void Press(HeadlessHost game, string name) => MainThread.Call(game, () =>
    {
        game.Engine.UI.Find(name)!.GetComponent<Button>()!.Click();
        return 0;
    });
}
