/*
 * Starts the game through GamePlay.Start on a headless host, with content served by the
 * ShippedContent fixture, and follows it from the first screen into a run. A test calls Launch,
 * then Graph, which finds the screen graph and begins recording screen names, and then steps
 * frames until a screen or state is reached. The autopilot supplies the menu press, so tests only
 * wait for the run. Much of what they inspect sits in process-wide statics such as
 * ServiceContainer.Shared and Injector.current, which is why each launch and each disposal resets
 * them.
 */
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.UI;
using Velmora.SectorShuffler;
using Velmora.Services;
using Velmora.Services.RemoteData;
using Velmora.Tests.Content;

namespace Velmora.Tests;

/// <summary>The game from its first scene as the executable starts it, on the content it ships.</summary>
[Collection(GameState.Name)]
public sealed class LaunchPathTests(ShippedContent shipped) : IClassFixture<ShippedContent>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random suffix gives each test
    /// an empty data folder of its own. Two launches within one test share it, which is what lets
    /// the second find the first one's cache.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "velmora-launch-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Screen names in the order they were seen, with immediate repeats dropped. The handler made
    /// in Graph fills it.
    /// </summary>
    private readonly List<string> screens = [];
    private HeadlessHost? host;
    private Autopilot? autopilot;

    public void Dispose()
    {
        // The host is shut down before the statics are reset and its folder is deleted, so it is
        // no longer running when they go. Launch overwrites this field, so a test that launches
        // twice must dispose of its first host itself.
        host?.Dispose();
        GameState.Reset();
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Fact]
    public async Task The_first_launch_downloads_the_content_loads_the_gameplay_scene_by_address_and_the_run_button_starts_a_run()
    {
        HeadlessHost game = Launch();
        ScreenGraph graph = Graph(game);
        await game.StepUntilAsync(() => graph.CurrentName == GameScreens.Menu, maxFrames: 2000);

        // The whole list is compared, so an extra, missing or reordered screen fails. A first
        // launch must pass through the download screen because its data folder starts out empty.
        Assert.Equal([GameScreens.ContentUpdate, GameScreens.ContentDownload, GameScreens.Loading, GameScreens.Menu], screens);
        Assert.True(ServiceContainer.Shared.mainContentUpdater!.MainDataPackage.IsDataAvailable);
        Scene scene = game.Scenes.ActiveScene;
        Assert.Equal(SceneShuffler.SceneName, scene.Name);
        Assert.Same(scene, Injector.current!.GameObject.Scene);
        Assert.Contains(" CHECKING stuff, locators: 2", game.Logs.Messages(LogLevel.Warning));

        // No click is made here: the autopilot presses the run button while these frames are
        // stepped.
        await game.StepUntilAsync(() => Injector.current!.player!.IsRunning, maxFrames: 600);
        Assert.Equal(RunFlowScreens.Run, graph.CurrentName);
        RunSession run = ServiceContainer.Shared.runSessionManager!.CurrentSession!;
        Assert.Same(Injector.current!.player!.GameObject, run.Player);
        game.Advance(5);
        Assert.True(run.DistanceCounter.Distance > 20, $"only {run.DistanceCounter.Distance} m");
        // The HUD, loaded from data with the scene, keeps its widgets and shows the run.
        Velmora.UI.DistanceHUDView hud = scene.RootObjects.Select(root => root.GetComponentInChildren<Velmora.UI.DistanceHUDView>()).Single(view => view is not null)!;
        // The cast drops the fraction, so a distance of 23.9 must read "23 m".
        Assert.Equal($"{(int)run.DistanceCounter.Distance} m", hud.Distance!.ShownText.ToString());
    }

    [Fact]
    public async Task The_first_theme_is_loaded_while_the_menu_shows_and_the_run_opens_on_it_without_fillers()
    {
        HeadlessHost game = Launch();
        ScreenGraph graph = Graph(game);
        await game.StepUntilAsync(() => graph.CurrentName == GameScreens.Menu, maxFrames: 2000);
        SectorShuffler.SectorShuffler world = Injector.current!.sectorShuffler!;
        // Checked at the menu, before the run starts, because the run can only open on the theme
        // if loading has already finished.
        Assert.Equal(ThemeLoaderState.Loaded, world.ThemeLoader.State);
        SectorTheme first = world.EligibleThemes[world.currentTheme];
        Assert.Same(first, world.ThemeLoader.CurrentTheme);

        await game.StepUntilAsync(() => Injector.current!.player!.IsRunning, maxFrames: 600);
        // Four sectors are the start sector plus the three that the chain below takes: one opening
        // sector and two middle ones.
        await game.StepUntilAsync(() => world.sectors.Count >= 4, maxFrames: 600);

        // The start sector, then the theme from its opening on.
        string[] chain = [.. world.sectors.Skip(1).Take(3).Select(sector => sector.GameObject.Name)];
        Assert.Equal(first.beginSectorAddresses![0], chain[0]);
        Assert.All(chain.Skip(1), name => Assert.Contains(name, first.middleSectorAddresses!));
        // The loader logs this message when it puts in an intermediate sector, so its absence
        // shows that the theme was never late up to this point.
        Assert.DoesNotContain(game.Logs.Messages(LogLevel.Information), m => m == "Theme loader: theme is still loading, putting intermediate sector instead");
    }

    [Fact]
    public async Task The_gameplay_scene_loaded_by_address_holds_the_menu_and_merchant_camera_sequences_covered_by_the_smooth_fade()
    {
        HeadlessHost game = Launch();
        ScreenGraph graph = Graph(game);
        await game.StepUntilAsync(() => graph.CurrentName == GameScreens.Menu, maxFrames: 2000);

        Injector injector = Injector.current!;
        CustomCameraBlendList menu = injector.mainMenuCameraSwitch!;
        CustomCameraBlendList merchant = injector.merchantCameraSwitch!;
        Assert.Equal((TrackCameras.MenuCamerasName, TrackCameras.MerchantCamerasName), (menu.GameObject.Name, merchant.GameObject.Name));
        Assert.All([menu, merchant], cameras =>
        {
            Assert.Same(injector.GameObject.Scene, cameras.GameObject.Scene);
            Assert.Same(ServiceContainer.Shared.smoothTransition, cameras.transition);
            Assert.True(cameras.m_Instructions.Count >= 2);
        });
        // Only the menu's sequence is active at the menu. Once the player runs it must be off and
        // the follow camera on, which the last two assertions check.
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.False(merchant.GameObject.ActiveSelf);

        await game.StepUntilAsync(() => injector.player!.IsRunning, maxFrames: 600);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.True(injector.followCamera!.ActiveSelf);
    }

    [Fact]
    public async Task The_next_launch_runs_from_the_cache_without_a_download()
    {
        HeadlessHost first = Launch();
        ScreenGraph firstGraph = Graph(first);
        await first.StepUntilAsync(() => firstGraph.CurrentName == GameScreens.Menu, maxFrames: 2000);
        // The first host must be gone before the second launch resets the statics and opens the
        // same data folder. Clearing the list then leaves only the second launch's screens to
        // compare.
        first.Dispose();
        screens.Clear();

        HeadlessHost game = Launch();
        ScreenGraph graph = Graph(game);
        await game.StepUntilAsync(() => graph.CurrentName == GameScreens.Menu, maxFrames: 2000);

        // The same sequence as a first launch but without ContentDownload, since the package is
        // already in the data folder.
        Assert.Equal([GameScreens.ContentUpdate, GameScreens.Loading, GameScreens.Menu], screens);
        Assert.Equal(SceneShuffler.SceneName, game.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(" REloading stuff", game.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public async Task A_retry_from_the_scores_reloads_the_gameplay_scene_by_address_and_starts_the_next_run_in_the_fresh_copy()
    {
        HeadlessHost game = Launch();
        ScreenGraph graph = Graph(game);
        // Injector.current can still be null in the early frames, hence the null-conditional chain
        // compared with true. The single limit of 3000 frames has to cover loading, the menu and
        // the start of the run.
        await game.StepUntilAsync(() => Injector.current?.player?.IsRunning == true, maxFrames: 3000);
        Injector first = Injector.current!;
        // Without jumps the character runs into an obstacle, and an infinite answer delay keeps
        // the autopilot from answering the revive screen, so the test makes that choice itself.
        // Both are set after the run has begun, when the autopilot's press on the run button is
        // already done.
        autopilot!.jumping = false;
        autopilot.answerDelay = float.PositiveInfinity;
        RunSession firstRun = ServiceContainer.Shared.runSessionManager!.CurrentSession!;
        // Collects each end of the first run, so the later comparison with a one-item list fails
        // if the run ends twice or not at all.
        var ended = new List<RunSession>();
        firstRun.OnEnd += ended.Add;
        await game.StepUntilAsync(() => graph.CurrentName == RunFlowScreens.Revive, maxFrames: 3000);

        // Clicks as a frame makes them: what their handlers await resumes in the main-thread drain, not on the test's context.
        Assert.True(MainThread.Call(game, () => game.Engine.UI.Click(RunFlowScreens.DontReviveButton)));
        // Gives the declined revive two frames to bring up the scores, as the retry button is
        // clicked next.
        game.Step(2);
        Assert.True(MainThread.Call(game, () => game.Engine.UI.Click(RunFlowScreens.RetryButton)));
        Engine.UI.Popup question = game.Engine.UI.Popups.Current!;
        MainThread.Call(game, () =>
        {
            // The button is found by its label, which relies on buttons and buttonLabels having
            // the same order. The returned 0 is there only because MainThread.Call takes a
            // function with a result.
            question.buttons[question.buttonLabels.FindIndex(label => label.text == Velmora.UI.ScoresViewModel.No)].Click();
            return 0;
        });
        // The comparison with the first injector matters: without it, the old scene's injector
        // could meet the condition before the fresh copy has replaced it.
        await game.StepUntilAsync(() => graph.CurrentName == RunFlowScreens.Run && Injector.current is { player.IsRunning: true } next && next != first, maxFrames: 3000);

        Assert.True(first.IsDestroyed);
        Assert.Equal([firstRun], ended);
        Assert.Single(game.Scenes.LoadedScenes, scene => scene.Name == SceneShuffler.SceneName);
        Assert.Same(Injector.current!.GameObject.Scene, game.Scenes.ActiveScene);
        Assert.NotSame(firstRun, ServiceContainer.Shared.runSessionManager.CurrentSession);
        Assert.Same(Injector.current.player!.GameObject, ServiceContainer.Shared.runSessionManager.CurrentSession!.Player);
    }

    private HeadlessHost Launch()
    {
        // The reset comes first because it would wipe the deployment settings placed in the shared
        // container below. Those in turn must be in place before GamePlay.Start, so that the game
        // takes its content from the fixture's origin and bucket.
        GameState.Reset();
        host = HeadlessHost.Create(seed: 1, dataPath: dataFolder);
        ServiceContainer.Shared.deploymentSettings = DeploymentSettings.Load(["--Content:Origin=" + shipped.Origin, "--Content:Bucket=" + ShippedContent.Bucket]);
        GamePlay.Start(host.Engine);
        // It presses the menu's run button.
        autopilot = new GameObject("Autopilot", host.Engine).AddComponent<Autopilot>();
        return host;
    }

    private ScreenGraph Graph(HeadlessHost game)
    {
        // The services object is not there right after the launch, so a few frames are stepped
        // until it appears in the keep scene. Screens shown before the subscription below are not
        // recorded.
        game.StepUntil(() => game.Scenes.KeepScene.RootObjects.Any(o => o.Name == GameScenes.Services.Name), maxFrames: 5);
        ScreenGraph graph = game.Scenes.KeepScene.RootObjects.Single(o => o.Name == GameScenes.Services.Name).GetComponentInChildren<ScreenGraph>(includeInactive: true)!;
        // The current screen is sampled at each UI event, whatever the event is. Many events on
        // one screen add one entry, while going from Menu to Loading and back to Menu adds three.
        game.Engine.UIEvents.SubscribeAll(_ =>
        {
            if (graph.CurrentName is { } shown && (screens.Count == 0 || screens[^1] != shown))
            {
                screens.Add(shown);
            }
        });
        return graph;
    }
}
