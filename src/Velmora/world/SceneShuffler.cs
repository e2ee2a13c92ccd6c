using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.SceneLoader;
using Velmora.Services.RemoteData;
using Velmora.UI.Transitions;

namespace Velmora.Services;

/// <summary>
/// Owns the gameplay scene: loads "MainScene" additively, replaces it by a fresh copy once a run has been
/// started in it, and starts a run once the scene's injector is present. Scene changes run one after another:
/// a reload asked for while another is under way waits for it, and a play asked for while one is under way, or
/// while the run it started has not ended, shares it; so a double press builds one scene and starts one run,
/// and no run is dropped with its session still open. Main thread only.
/// </summary>
public sealed class SceneShuffler : ISceneShuffler
{
    public const string SceneName = "MainScene";
    public const int LoadPriority = 100;

    private readonly RunSessionManager sessionManager;
    private readonly ISceneLoader sceneLoader;
    private bool needsToBeReloaded;
    private object? initialSceneHandler;
    private Task sceneWork = Task.CompletedTask;
    private Task? playing;
    private RunSession? currentRun;

    public SceneShuffler(RunSessionManager sessionManager, ISceneLoader sceneLoader)
    {
        this.sessionManager = sessionManager ?? throw new ArgumentNullException(nameof(sessionManager));
        this.sceneLoader = sceneLoader ?? throw new ArgumentNullException(nameof(sceneLoader));
    }

    /// <summary>True once a run has been started in the current copy of the scene.</summary>
    public bool NeedsToBeReloaded => needsToBeReloaded;

    /// <summary>The scene handle of the copy loaded last; null before the first load.</summary>
    public object? InitialSceneHandler => initialSceneHandler;

    /// <summary>Unloads the current gameplay scene, if any, and loads a fresh one.</summary>
    public Task ReloadSceneAsync() => AfterSceneWork(ReloadSceneUnsafeAsync);

    /// <summary>Makes sure a fresh gameplay scene is present and starts a run in it; ends once the run has started.</summary>
    public Task PlayAsync(bool forceReloadScene)
    {
        if (playing is { IsCompleted: false })
        {
            return playing;
        }
        if (currentRun is not null)
        {
            Log.Warning("SceneShuffler.PlayAsync: the run started before has not ended; it goes on.");
            return Task.CompletedTask;
        }
        playing = PlayUnsafeAsync(forceReloadScene);
        return playing;
    }

    private async Task PlayUnsafeAsync(bool forceReloadScene)
    {
        // Decided once the scene work before this play has ended, so a reload under way counts as fresh.
        await AfterSceneWork(() => needsToBeReloaded || forceReloadScene ? ReloadSceneUnsafeAsync() : Task.CompletedTask);
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        DependencyTasks.AddTask([Injector.DependencyTaskName], () => StartRun(started), 0, null);
        await started.Task;
    }

    private Task AfterSceneWork(Func<Task> work)
    {
        Task run = RunAfterAsync(sceneWork, work);
        sceneWork = run;
        return run;
    }

    private static async Task RunAfterAsync(Task previous, Func<Task> work)
    {
        // The earlier caller sees the earlier failure; this work runs regardless.
        await Task.WhenAny(previous);
        await work();
    }

    private async Task ReloadSceneUnsafeAsync()
    {
        DependencyTasks.RemoveSolution(Injector.DependencyTaskName);
        if (initialSceneHandler is { } previous)
        {
            // Forgotten first, so a load that fails below never leads to unloading this copy twice.
            initialSceneHandler = null;
            await sceneLoader.UnloadSceneAsync(previous);
        }
        object? handler = await sceneLoader.LoadSceneAsync(SceneName, LoadSceneMode.Additive, true, LoadPriority);
        initialSceneHandler = handler;
        if (SceneOf(handler) is { IsLoaded: true } scene)
        {
            EngineHost.Current?.Scenes.SetActiveScene(scene);
        }
        if (Injector.current is null)
        {
            Log.Error("SceneShuffler.ReloadScene: there is no injector set!");
        }
        if (Injector.current?.sectorShuffler is { IsDestroyed: false } world)
        {
            // The first theme is ready before a run can begin in this copy, so the track opens on it. A failed
            // load has been logged; the run then begins on fillers as it would after any failed theme.
            await Task.WhenAny(world.PreloadFirstThemeAsync());
        }
        needsToBeReloaded = false;
        DependencyTasks.AddTask([Injector.DependencyTaskName], CoverCameraSwitches, 0, null);
    }

    /// <summary>The scene's camera switches cover their cuts with the container's smooth transition.</summary>
    private static void CoverCameraSwitches()
    {
        if (Injector.current is not { } injector)
        {
            return;
        }
        var smooth = ServiceContainer.Shared.smoothTransition as BaseTransition;
        foreach (CustomCameraBlendList? cameraSwitch in new[] { injector.mainMenuCameraSwitch, injector.merchantCameraSwitch })
        {
            if (cameraSwitch is { IsDestroyed: false })
            {
                cameraSwitch.transition = smooth;
            }
        }
    }

    private void StartRun(TaskCompletionSource started)
    {
        if (Injector.current is not { player: { IsDestroyed: false } player } injector)
        {
            started.TrySetException(new InvalidOperationException("The gameplay scene's injector has no player; no run can start."));
            return;
        }
        RunSession session = sessionManager.InitializeNewSession(player.GameObject);
        currentRun = session;
        session.OnEnd += RunEnded;
        session.Begin();
        Enable(injector.sectorShuffler);
        Enable(injector.obstacleSequenceChain);
        if (injector.followCamera is { IsDestroyed: false } followCamera)
        {
            followCamera.SetActive(true);
        }
        player.IsRunning = true;
        if (injector.mainMenuCameraSwitch is { IsDestroyed: false } menuCamera)
        {
            menuCamera.GameObject.SetActive(false);
        }
        needsToBeReloaded = true;
        started.TrySetResult();
    }

    private void RunEnded(RunSession session)
    {
        session.OnEnd -= RunEnded;
        if (currentRun == session)
        {
            currentRun = null;
        }
    }

    private static void Enable(Behaviour? behaviour)
    {
        if (behaviour is { IsDestroyed: false })
        {
            behaviour.Enabled = true;
        }
    }

    private static Scene? SceneOf(object? handler) => handler switch
    {
        IContentScene loaded => loaded.Scene,
        Scene scene => scene,
        _ => null,
    };
}
