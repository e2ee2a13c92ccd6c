using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.ResourceProvider;
using Velmora.Services;
using Velmora.Services.RemoteData;

namespace Velmora.SectorShuffler;

/// <summary>
/// Keeps the running track growing ahead of the camera, one themed sector per fixed step at most, and drops the
/// oldest sector once it has been out of sight for a few seconds. A theme plays an opening sector, middle sectors
/// and a closing one; every theme, the first and each one after it, is preloaded by the theme loader (the first
/// while the gameplay scene waits for its run), and while a later theme's load or a sector's own load is still
/// under way a neutral intermediate sector fills the gap. The track never grows beyond the main camera's reach.
/// Templates come by content address through the resource provider; instances come from and go back to the object pool.
/// </summary>
public sealed partial class SectorShuffler : Behaviour, IWorldShiftReceiver
{
    public static SectorShuffler? currentInstance;

    public List<SectorTheme> themes = [];
    public List<AssetReference> intermediateSectors = [];
    public Template? initial;

    /// <summary>The sectors of the chain, oldest first: those placed in the scene, then those placed at run time.</summary>
    public List<Sector> sectors = [];

    public int currentTheme = -1;
    public int sectorsInCurrentTheme;
    public bool intermediateLoading;
    public Task<Template?>? currentLoadingTask;

    private readonly List<SectorTheme> eligible = [];
    private ThemeLoader? themeLoader;
    private IResourceProvider? resourceProvider;
    private IAddressableContent? content;
    private Task? themeLoadTask;
    private string? currentLoadingAddress;

    public ThemeLoader ThemeLoader => themeLoader ?? throw new InvalidOperationException("The sector shuffler has not been created yet.");

    /// <summary>The themes that can be played, in list order; theme indices count in this list.</summary>
    public IReadOnlyList<SectorTheme> EligibleThemes
    {
        get
        {
            eligible.Clear();
            foreach (SectorTheme theme in themes)
            {
                if (theme.IsEligible)
                {
                    eligible.Add(theme);
                }
            }
            return eligible;
        }
    }

    protected override void Awake()
    {
        // A scene started without the application's services (a test track on its own) reads the host's content.
        ServiceContainer services = ServiceContainer.Shared;
        content = services.content ?? new EngineContent(Host);
        resourceProvider = services.resourceProvider ?? new CatalogResourceProvider(content);
        themeLoader = new ThemeLoader(resourceProvider);
        Log.Info("CREATE SECTOR SHUFFLER");
        currentInstance = this;
        themeLoader.OnStateChange += LogThemeLoaderState;
    }

    protected override void OnEnable() => _ = LoadIntermediateAsync();

    /// <summary>
    /// Chooses the first theme and has the theme loader preload it while the gameplay scene waits for its run, so
    /// the run opens on that theme instead of on fillers. The task ends when the load does; a failed load has
    /// been logged, and the chain bridges it with fillers and the next theme as it would any other.
    /// </summary>
    public Task PreloadFirstThemeAsync()
    {
        // Not awake yet (its object has never been active): there is no chain to stream a theme into.
        if (themeLoader is null)
        {
            return Task.CompletedTask;
        }
        IReadOnlyList<SectorTheme> playable = EligibleThemes;
        if (playable.Count == 0)
        {
            return Task.CompletedTask;
        }
        ChooseTheme(playable);
        return themeLoadTask ?? Task.CompletedTask;
    }

    protected override void FixedUpdate() => ChainStep();

    protected override void OnDisable()
    {
        ThemeLoader.UnloadCurrentTheme();
        themeLoadTask = null;
        // A sector load still under way would place a template nobody holds any more.
        currentLoadingTask = null;
        currentLoadingAddress = null;
        foreach (AssetReference reference in intermediateSectors)
        {
            reference.ReleaseAsset(content!);
        }
    }

    protected override void OnDestroy()
    {
        if (themeLoader is not null)
        {
            // A theme preloaded for a run that never began is released with the scene.
            themeLoader.UnloadCurrentTheme();
            themeLoader.OnStateChange -= LogThemeLoaderState;
        }
        if (currentInstance == this)
        {
            currentInstance = null;
        }
    }

    /// <summary>The sectors carry the world's shift, so the chain's own coordinates stay as small as the world's.</summary>
    public void OnWorldShifted(Vector3 offset) => Transform.PassShiftToChildren(offset);

    private void LogThemeLoaderState() => Log.Info("Theme loader: State changed to: " + ThemeLoader.State);

    private async Task LoadIntermediateAsync()
    {
        intermediateLoading = true;
        double started = Host.Time.RealtimeSinceStartup;
        Log.Info("Load intermediate!!!");
        try
        {
            foreach (AssetReference reference in intermediateSectors)
            {
                await reference.LoadAssetAsync<Template>(content!);
            }
        }
        catch (Exception e)
        {
            // The chain stays idle: without fillers it could not bridge a theme that is still loading.
            Log.Error("Unhandled error while loading the intermediate sectors: ", e);
            return;
        }
        Log.Info("Intermediate loaded in " + (Host.Time.RealtimeSinceStartup - started).ToString(CultureInfo.InvariantCulture) + "s");
        intermediateLoading = false;
    }

    /// <summary>Grows the chain by at most one sector and drops at most one.</summary>
    private void ChainStep()
    {
        if (intermediateLoading)
        {
            return;
        }
        if (sectors.Count == 0)
        {
            if (initial is not null)
            {
                GameObject first = Host.Pool.Spawn(initial, Transform);
                sectors.Add(first.GetComponent<Sector>() ?? first.AddComponent<Sector>());
            }
            return;
        }
        // Seen, and not beyond the camera's reach: a view that has broken down (a camera fallen far out of the
        // world takes every box for seen) must not grow the track, fillers included, without end.
        if (sectors[^1].HasBeenVisible && sectors[^1].IsWithinReach)
        {
            InstantiateAndAdd();
        }
        Sector oldest = sectors[0];
        if (oldest.HasBeenVisible && !oldest.HasBeenRecentlyVisible)
        {
            sectors.RemoveAt(0);
            Host.Pool.DespawnOrDestroy(oldest.GameObject);
        }
    }
}
