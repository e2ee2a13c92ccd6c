/*
 * Checks how the scene shuffler reloads the gameplay scene and starts runs in it, with a real
 * session manager and engine scene loader on a headless host. The constructor registers a scene
 * that is built anew on each load and counts loads, unloads, and sessions begun and ended. Tests
 * make their calls on the host's main thread, step frames until the tasks finish, and then compare
 * those counts or look at the objects behind the current injector. Game-wide state is reset around
 * each test.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.SceneLoader.Default;
using Velmora.Services;
using Velmora.Tests.UI;

namespace Velmora.Tests.World;

/// <summary>
/// Puts the class in the collection for game-wide state, whose classes xUnit does not run side by
/// side.
/// </summary>
[Collection(GameState.Name)]
public sealed class SceneShufflerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RunSessionManager sessions;
    private readonly SceneShuffler shuffler;
    private readonly List<RunSession> started = [];
    private readonly List<RunSession> ended = [];
    private int loads;
    private int unloads;

    /// <summary>Whether the next gameplay scene built has its injector active from the start.</summary>
    private bool injectorActive = true;

    public SceneShufflerTests()
    {
        GameState.Reset();
        host = HeadlessHost.Create();
        // The field is read when a scene is built, not here, so a test can change it after
        // construction and before its first reload.
        host.Scenes.Register(SceneShuffler.SceneName, _ => TestGameplayScene.Build(host, injectorActive));
        host.Scenes.SceneLoaded += (scene, _) => loads += scene.Name == SceneShuffler.SceneName ? 1 : 0;
        host.Scenes.SceneUnloaded += scene => unloads += scene.Name == SceneShuffler.SceneName ? 1 : 0;
        sessions = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(host.Engine.UI.Popups), new DefaultEventSystem());
        // The handlers are attached as a session is announced, so that its later begin and end
        // both reach the lists.
        sessions.OnNewSession += (_, session) =>
        {
            session.OnBegin += started.Add;
            session.OnEnd += ended.Add;
        };
        shuffler = new SceneShuffler(sessions, new EngineSceneLoader(host.Scenes));
    }

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    /// <summary>
    /// Each group (between "|") is called within one frame and then awaited: R reloads, P plays, F plays with a
    /// forced reload, E ends the current run's session.
    /// </summary>
    [Theory]
    [InlineData("R", 1, 0, 0)]
    [InlineData("R|P", 1, 0, 1)]
    [InlineData("R|P|E|P", 2, 1, 2)]
    [InlineData("R|F", 2, 1, 1)]
    [InlineData("R|P|E|F", 2, 1, 2)]
    [InlineData("R|R", 2, 1, 0)]
    [InlineData("RR", 2, 1, 0)]
    [InlineData("R|PP", 1, 0, 1)]
    [InlineData("R|PF", 1, 0, 1)]
    [InlineData("R|P|P", 1, 0, 1)]
    [InlineData("R|FF", 2, 1, 1)]
    [InlineData("R|P|E|PP", 2, 1, 2)]
    [InlineData("RP", 1, 0, 1)]
    public void Plays_start_in_a_fresh_copy_reloading_a_used_one_and_overlapping_calls_wait_for_each_other(string script, int expectedLoads, int expectedUnloads, int runs)
    {
        // In "R|P|E|P" the second play finds a used copy and reloads it: 2 loads, 1 unload, 2
        // runs. In "R|PF" the forced play overlaps the first and joins its run, leaving 1 load and
        // 1 run. In "R|FF" the two forced plays share one reload and one run.
        foreach (string group in script.Split('|'))
        {
            // Select is lazy, so ToArray is what makes the calls, one after another within a
            // single main-thread call. Without it they would not overlap.
            Task[] calls = MainThread.Call(host, () => group.Select(Call).ToArray());
            host.StepUntil(() => calls.All(call => call.IsCompleted), maxFrames: 300);
            Assert.All(calls, call => Assert.True(call.IsCompletedSuccessfully));
        }

        Assert.Equal(expectedLoads, loads);
        Assert.Equal(expectedUnloads, unloads);
        Assert.Equal(runs, started.Count);
        // Every run but the one on now has ended.
        Assert.Equal(started.SkipLast(1), ended);
        Assert.Single(host.Scenes.LoadedScenes, scene => scene.Name == SceneShuffler.SceneName);
        // A run marks the copy as used, so the flag is set as soon as one has started and stays
        // clear after mere reloads.
        Assert.Equal(runs > 0, shuffler.NeedsToBeReloaded);
        Assert.Same(Injector.current!.GameObject.Scene, host.Scenes.ActiveScene);
        Assert.DoesNotContain(host.Logs.Messages(LogLevel.Error), line => line.Contains("injector", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_run_starts_the_session_for_the_scene_player_wakes_the_run_objects_and_sets_the_player_running()
    {
        Await(shuffler.ReloadSceneAsync());
        Injector injector = Injector.current!;
        // Checked before the play, so that the running state seen afterwards must come from it.
        Assert.False(injector.player!.IsRunning);

        Await(MainThread.Call(host, () => shuffler.PlayAsync(false)));

        RunSession session = Assert.Single(started);
        Assert.Same(injector.player.GameObject, session.Player);
        Assert.True(injector.player.IsRunning);
        Assert.True(injector.followCamera!.ActiveSelf);
        Assert.False(injector.mainMenuCameraSwitch!.GameObject.ActiveSelf);
        Assert.True(injector.merchantCameraSwitch!.GameObject.ActiveSelf);
        Assert.True(injector.obstacleSequenceChain!.Enabled);
        Assert.True(injector.sectorShuffler!.Enabled);
    }

    [Fact]
    public void A_fresh_scene_covers_its_camera_switches_with_the_smooth_transition()
    {
        var smooth = new GameObject("Smooth", host.Engine).AddComponent<GateTransition>();
        // Set before the reload, as the new scene's camera switches receive their transition while
        // it is brought in.
        ServiceContainer.Shared.smoothTransition = smooth;

        Await(MainThread.Call(host, shuffler.ReloadSceneAsync));

        Assert.Same(smooth, Injector.current!.mainMenuCameraSwitch!.transition);
        Assert.Same(smooth, Injector.current.merchantCameraSwitch!.transition);
    }

    [Fact]
    public void A_play_waits_for_a_late_injector_and_ends_only_once_the_run_has_started()
    {
        // The scene is built with its injector inactive, so the reload still completes but logs
        // that none is set.
        injectorActive = false;
        Await(shuffler.ReloadSceneAsync());
        Assert.Contains("SceneShuffler.ReloadScene: there is no injector set!", host.Logs.Messages(LogLevel.Error));

        Task play = MainThread.Call(host, () => shuffler.PlayAsync(false));
        // Twenty frames without a start show that the play is waiting for the injector, not
        // failing or going on without it.
        host.Step(20);
        Assert.False(play.IsCompleted);
        Assert.Empty(started);

        host.Scenes.ActiveScene.Find("Injector")!.SetActive(true);
        host.Step(3);

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Single(started);
    }

    [Fact]
    public void A_scene_without_a_player_fails_the_play_instead_of_reporting_a_run()
    {
        Await(shuffler.ReloadSceneAsync());
        GameObject.Destroy(Injector.current!.player!);
        // The frame lets the destruction take effect before the play looks for the player.
        host.Step();

        Task play = MainThread.Call(host, () => shuffler.PlayAsync(false));
        host.Step(3);

        Assert.True(play.IsFaulted);
        Assert.Empty(started);
        // No run began in this copy, so it must not count as used.
        Assert.False(shuffler.NeedsToBeReloaded);
    }

    /// <summary>
    /// Any letter other than R, P and F ends the current session, so a script may use E only after
    /// a play has created one.
    /// </summary>
    private Task Call(char step) => step switch
    {
        'R' => shuffler.ReloadSceneAsync(),
        'P' => shuffler.PlayAsync(false),
        'F' => shuffler.PlayAsync(true),
        _ => sessions.CurrentSession!.EndAsync(uploadScores: false),
    };

    private void Await(Task task)
    {
        // The tasks advance with the host's frames, so this has to step them; 300 frames bound the
        // wait should a task never finish.
        host.StepUntil(() => task.IsCompleted, maxFrames: 300);
        Assert.True(task.IsCompletedSuccessfully);
    }
}
