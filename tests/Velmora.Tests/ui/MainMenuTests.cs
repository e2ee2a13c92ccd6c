/*
 * Runs the menu's run command and its start-up logging on a headless host. The constructor
 * registers a test scene for the SceneShuffler to load and adds each session the RunSessionManager
 * announces to runs, so a test can tell whether a run began. The two run tests finish a scene
 * reload before pressing, because they rely on the player in Injector.current. Shared game state
 * is reset before the host is created and again after it is disposed.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.ResourceProvider;
using Velmora.SceneLoader.Default;
using Velmora.Services;
using Velmora.Tests.World;
using Velmora.UI;

namespace Velmora.Tests.UI;

[Collection(GameState.Name)]
public sealed class MainMenuTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly SceneShuffler shuffler;
    private readonly List<RunSession> runs = [];

    public MainMenuTests()
    {
        GameState.Reset();
        host = HeadlessHost.Create();
        host.Scenes.Register(SceneShuffler.SceneName, _ => TestGameplayScene.Build(host));
        var sessions = new RunSessionManager(new InMemoryLeaderboardHandler(), new ScriptedPopups(), new DefaultEventSystem());
        sessions.OnNewSession += (_, session) => runs.Add(session);
        shuffler = new SceneShuffler(sessions, new EngineSceneLoader(host.Scenes));
    }

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void The_run_command_starts_one_run_after_its_delay_and_is_off_from_the_press_until_the_run_has_started()
    {
        Task reload = MainThread.Call(host, shuffler.ReloadSceneAsync);
        host.StepUntil(() => reload.IsCompleted);
        using var menu = new MainMenuViewModel(0.5f, shuffler);

        // The first press is at 0 s with a delay of 0.5 s. The second, at about 0.25 s, finds the
        // command off and must not add a run; by 0.55 s the delay is over and one session is
        // recorded.
        MainThread.Call(host, () => { menu.RunCommand.Execute(); return 0; });
        host.Advance(0.25);
        MainThread.Call(host, () => { menu.RunCommand.Execute(); return 0; });
        Assert.False(menu.RunCommand.CanExecute.Value);
        Assert.Empty(runs);

        host.Advance(0.3);

        Assert.Single(runs);
        Assert.True(menu.RunCommand.CanExecute.Value);
        Assert.True(Injector.current!.player!.IsRunning);
    }

    [Fact]
    public void A_run_that_cannot_start_is_logged_and_the_command_can_be_pressed_again()
    {
        using var menu = new MainMenuViewModel(0f, shuffler);
        Task reload = MainThread.Call(host, shuffler.ReloadSceneAsync);
        host.StepUntil(() => reload.IsCompleted);
        // Destroying the player after the reload makes the start fail. That must end in a logged
        // error and an enabled command, with no session.
        Engine.Core.GameObject.Destroy(Injector.current!.player!);
        host.Step();

        MainThread.Call(host, () => { menu.RunCommand.Execute(); return 0; });
        host.Step(5);

        Assert.True(host.Logs.Contains(Engine.Platform.LogLevel.Error, "The run could not start: "));
        Assert.True(menu.RunCommand.CanExecute.Value);
        Assert.Empty(runs);
    }

    [Fact]
    public void Starting_logs_the_background_loading_priority_after_the_resource_provider_and_then_lowers_it()
    {
        ServiceContainer.Shared.sceneShuffler = shuffler;
        ServiceContainer.Shared.resourceProvider = new CatalogResourceProvider(new ScriptedContent());
        Assert.Equal(BackgroundLoadingPriority.Normal, host.Engine.Application.BackgroundLoadingPriority);

        host.Spawn(new Template("Menu", root => root.AddComponent<MainMenuViewController>()));
        host.Step(3);

        // The filter keeps the logged order, so the priority line at index 1 follows the
        // provider's line. It says Normal because the value is logged before it is lowered.
        List<string> lines = [.. host.Logs.Messages(LogLevel.Information).Where(m => m.StartsWith("Resource provider initialized correctly in ", StringComparison.Ordinal) || m.StartsWith("LOAD THREAD PRIORITY: ", StringComparison.Ordinal))];
        Assert.Equal(2, lines.Count);
        Assert.Equal("LOAD THREAD PRIORITY: Normal", lines[1]);
        Assert.Equal(BackgroundLoadingPriority.Low, host.Engine.Application.BackgroundLoadingPriority);
    }
}
