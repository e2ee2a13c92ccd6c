using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.SceneLoader;
using Velmora.Services;
using Velmora.Services.Analytics;
using Velmora.Services.RemoteData;
using Velmora.Utils;

namespace Velmora.RegionLoader;

/// <summary>
/// A placeholder box for a part of the world that lives in a scene of its own. The scene is loaded additively
/// while at least one region loader's box touches this one and unloaded when none does; its content is moved to
/// this object's position. Each load is timed and measured and reported as "region_loaded". A count that
/// changes while the scene unloads is settled once the unload is done; a region destroyed while its scene
/// loads unloads the scene instead of showing it.
/// </summary>
public sealed class Region : Behaviour
{
    public const int LoadPriority = 100;

    /// <summary>
    /// Frames of a load its monitor holds before its list grows. A load takes a few frames; a run's ten minutes of
    /// room, in every region of every sector, would each be a large object the collector seldom gets back.
    /// </summary>
    public const int MeasuredLoadFrames = 120;

    public static List<Region> allRegions = [];

    public Vector3 size = Vector3.One;
    public Vector3 centerInLocalSpace;
    public SceneEvent onDidLoad = new();
    public SceneEvent onDidUnload = new();
    public int priority = -1;
    public string sceneName = "";

    /// <summary>The loader of the region's scene; the addressable content's own unless one is set before creation.</summary>
    public ISceneLoader? sceneLoader;

    private PerformanceMonitor? performanceMonitor;
    private object? loadedScene;
    private State state = State.Unloaded;
    private int refCount;
    private double loadStarted;

    public State State => state;

    public int RefCount => refCount;

    public object? LoadedScene => loadedScene;

    public Bounds Bounds => new(Transform.Position + centerInLocalSpace, size);

    public void IncreaseRef()
    {
        if (IsDestroyed)
        {
            return;
        }
        refCount++;
        HandleStateChange();
    }

    public void DecreaseRef()
    {
        if (IsDestroyed)
        {
            return;
        }
        refCount--;
        HandleStateChange();
    }

    public void HandleStateChange()
    {
        if (refCount >= 1)
        {
            if (refCount == 1 && loadedScene is null && state is not (State.Loaded or State.Loading or State.Unloading))
            {
                StartLoad();
            }
            return;
        }
        refCount = 0;
        if (loadedScene is null || state != State.Loaded)
        {
            return;
        }
        IAsyncOperation unload = SceneLoader.UnloadSceneAsync(loadedScene);
        ChangeState(State.Unloading);
        unload.Completed += OnUnloaded;
    }

    public void ChangeState(State newState)
    {
        Log.Info("State change. Old State " + state + " new state " + newState);
        state = newState;
        if (newState == State.Unloaded)
        {
            onDidUnload.Invoke();
        }
        else if (newState == State.Loaded)
        {
            onDidLoad.Invoke();
        }
    }

    protected override void Awake()
    {
        sceneLoader ??= new CatalogSceneLoader(ServiceContainer.Shared.content ?? new EngineContent(Host));
        performanceMonitor = new PerformanceMonitor(Host.Scheduler, Host.Time, MeasuredLoadFrames);
    }

    protected override void OnEnable() => allRegions.Add(this);

    protected override void OnDisable() => allRegions.Remove(this);

    protected override void OnDestroy()
    {
        refCount = 0;
        HandleStateChange();
    }

    private ISceneLoader SceneLoader => sceneLoader ?? throw new InvalidOperationException($"The region '{GameObject.Name}' has no scene loader yet.");

    private void StartLoad()
    {
        loadStarted = Host.Time.RealtimeSinceStartup;
        IAsyncOperation load = SceneLoader.LoadSceneAsync(sceneName, LoadSceneMode.Additive, true, LoadPriority);
        performanceMonitor!.Enable();
        ChangeState(State.Loading);
        load.Completed += OnLoaded;
    }

    private void OnLoaded(IAsyncOperation operation)
    {
        operation.Completed -= OnLoaded;
        performanceMonitor!.Disable();
        loadedScene = operation.AssetHandler;
        if (loadedScene is null)
        {
            // The scene loader has reported why; the region can try again when it is touched anew.
            ChangeState(State.Unloaded);
            return;
        }
        if (IsDestroyed)
        {
            Log.Info($"Region: '{sceneName}' finished loading after its region was destroyed; unloading it.");
            SceneLoader.UnloadSceneAsync(loadedScene);
            loadedScene = null;
            return;
        }
        Scene? scene = SceneOf(loadedScene);
        if (scene?.RootObjects.FirstOrDefault() is not { } root || root.Transform.ChildCount == 0)
        {
            Log.Error($"The region scene '{sceneName}' has no root object with the region's content under it; it is not shown.");
            IAsyncOperation refused = SceneLoader.UnloadSceneAsync(loadedScene);
            ChangeState(State.Unloading);
            refused.Completed += OnUnloaded;
            return;
        }
        GameObject content = root.Transform.GetChild(0).GameObject;
        content.Transform.Position = Transform.Position;
        root.SetActive(true);
        content.SetActive(true);
        if (IsFirstByPriority())
        {
            Host.Scenes.SetActiveScene(scene);
        }
        ServiceContainer.Shared.analytics?.SendEvent(EventsFactory.RegionLoaded(sceneName, performanceMonitor.Duration, PerformanceParameters()));
        ChangeState(State.Loaded);
        Log.Info("Region load time: " + (Host.Time.RealtimeSinceStartup - loadStarted).ToString(CultureInfo.InvariantCulture));
    }

    private void OnUnloaded(IAsyncOperation operation)
    {
        operation.Completed -= OnUnloaded;
        if (IsDestroyed)
        {
            return;
        }
        loadedScene = null;
        ChangeState(State.Unloaded);
        // A loader that came back while the scene was going keeps it.
        if (refCount > 0)
        {
            StartLoad();
        }
    }

    /// <summary>
    /// Of the loaded regions (and this one) whose priority is not negative and not below this one's, this one
    /// comes first by priority, ties going to the region enabled first.
    /// </summary>
    private bool IsFirstByPriority()
    {
        Region? first = null;
        foreach (Region region in allRegions)
        {
            if ((region != this && region.state != State.Loaded) || region.priority < 0 || region.priority < priority)
            {
                continue;
            }
            if (first is null || region.priority > first.priority)
            {
                first = region;
            }
        }
        return first == this;
    }

    private EventsFactory.PerformanceParameters PerformanceParameters() => new()
    {
        framesCount = performanceMonitor!.FrameTimes.Count,
        frameTimeMean = performanceMonitor.Mean,
        frameTimeVariance = performanceMonitor.Variance,
        frameTimeStandardDeviation = performanceMonitor.StandardDeviation,
        frameTimeOutliers1StandardDeviation = performanceMonitor.OutliersBy1StdDev.Count,
        frameTimeOutliers2StandardDeviation = performanceMonitor.OutliersBy2StdDev.Count,
        frameTimeOutliers3StandardDeviation = performanceMonitor.OutliersBy3StdDev.Count,
    };

    private static Scene? SceneOf(object handler) => handler switch
    {
        IContentScene loaded => loaded.Scene,
        Scene scene => scene,
        _ => null,
    };
}
