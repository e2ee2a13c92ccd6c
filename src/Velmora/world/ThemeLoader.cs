using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.ResourceProvider;

namespace Velmora.SectorShuffler;

/// <summary>
/// Preloads the sector templates of one theme through the resource provider and releases them with it. A load
/// that fails releases what it had loaded, names the address, and leaves the loader unloaded and ready for the
/// next theme; a load overtaken by another theme (or by an unload) releases what it still brings in.
/// </summary>
public sealed class ThemeLoader
{
    public static ThemeLoader? currentInstance;

    private readonly IResourceProvider resourceProvider;
    private readonly List<Template> loadedTemplates = [];
    private SectorTheme? currentTheme;
    private ThemeLoaderState state;
    private Action? onStateChange;
    private int loadVersion;

    public ThemeLoader(IResourceProvider resourceProvider)
    {
        this.resourceProvider = resourceProvider ?? throw new ArgumentNullException(nameof(resourceProvider));
        currentInstance = this;
    }

    public ThemeLoaderState State => state;

    /// <summary>The theme loaded or being loaded, or null.</summary>
    public SectorTheme? CurrentTheme => currentTheme;

    public IReadOnlyList<Template> LoadedTemplates => loadedTemplates;

    public event Action OnStateChange
    {
        add => onStateChange += value;
        remove => onStateChange -= value;
    }

    public async Task LoadAsync(SectorTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        if (ReferenceEquals(theme, currentTheme))
        {
            return;
        }
        UnloadCurrentTheme();
        currentTheme = theme;
        int version = ++loadVersion;
        double started = RealTime();
        Log.Info("ThemeLoader.Load start");
        SetState(ThemeLoaderState.Loading);
        try
        {
            if (!await LoadListAsync(theme.beginSectorAddresses, version) ||
                !await LoadListAsync(theme.middleSectorAddresses, version) ||
                !await LoadListAsync(theme.endSectorAddresses, version))
            {
                return;
            }
        }
        catch (Exception e) when (version == loadVersion)
        {
            Log.Error($"ThemeLoader: the theme '{theme}' could not be loaded: {e.Message}");
            UnloadCurrentTheme();
            throw;
        }
        Log.Info("ThemeLoader.Load time: " + Seconds(RealTime() - started));
        SetState(ThemeLoaderState.Loaded);
    }

    /// <summary>Loads the addresses one after another; false once the load has been overtaken.</summary>
    private async Task<bool> LoadListAsync(IReadOnlyList<string>? addresses, int version)
    {
        Log.Info("   ThemeLoader.LoadListAsync begin");
        double listStarted = RealTime();
        foreach (string address in addresses ?? [])
        {
            Log.Info("       ThemeLoader.LoadAssetAsync begin");
            double started = RealTime();
            Template? template;
            try
            {
                template = await resourceProvider.LoadAssetAsync<Template>(address, false);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"the sector template at '{address}' failed to load: {e.Message}", e);
            }
            if (template is null)
            {
                throw new InvalidOperationException($"the asset at '{address}' is not a sector template");
            }
            if (version != loadVersion)
            {
                // Overtaken while it loaded: nobody holds this theme any more.
                resourceProvider.UnloadAsset(template);
                return false;
            }
            loadedTemplates.Add(template);
            Log.Info("       ThemeLoader.LoadAssetAsync end " + Seconds(RealTime() - started) + "s: " + template.Name);
        }
        Log.Info("   ThemeLoader.LoadListAsync end" + Seconds(RealTime() - listStarted));
        return true;
    }

    public void UnloadCurrentTheme()
    {
        if (currentTheme is null)
        {
            return;
        }
        loadVersion++;
        foreach (Template template in loadedTemplates)
        {
            Log.Info(template.Name);
            resourceProvider.UnloadAsset(template);
        }
        loadedTemplates.Clear();
        currentTheme = null;
        SetState(ThemeLoaderState.Unloaded);
    }

    public void SetState(ThemeLoaderState newState)
    {
        state = newState;
        onStateChange?.Invoke();
    }

    private static double RealTime() => EngineHost.Current?.Time.RealtimeSinceStartup ?? 0;

    private static string Seconds(double seconds) => seconds.ToString(CultureInfo.InvariantCulture);
}
