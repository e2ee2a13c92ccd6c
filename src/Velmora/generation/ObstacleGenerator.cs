using System.Globalization;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Keeps the obstacle templates loaded while the gameplay scene is active, so that the sequences, which make
/// obstacles from the same addresses, find them ready: loads them one after another when enabled and releases
/// them when disabled. Placing obstacles is the sequences' business.
/// </summary>
public sealed class ObstacleGenerator : Behaviour
{
    public List<string> ObstacleTemplateAddresses { get; } = [];
    public bool obstacleAssetsAreLoading = true;

    private readonly Action<IRageLevel?, IRageLevel?> levelChanged;
    // Its own handles: releasing by asset would take the handle an obstacle instance holds.
    private readonly List<ContentOperation<Template>> loadedByThis = [];
    private IRageLevelTracker? followedTracker;

    public ObstacleGenerator()
    {
        levelChanged = LevelChanged;
        CurrentInstance = this;
    }

    /// <summary>The generator constructed last.</summary>
    public static ObstacleGenerator? CurrentInstance { get; private set; }

    protected override void OnEnable() => _ = LoadTemplatesAsync();

    protected override void OnDisable()
    {
        foreach (ContentOperation<Template> loaded in loadedByThis)
        {
            Host.Content.Release(loaded);
        }
        loadedByThis.Clear();
        if (followedTracker is not null)
        {
            followedTracker.OnLevelChange -= levelChanged;
            followedTracker = null;
        }
    }

    private async Task LoadTemplatesAsync()
    {
        double started = Host.Time.RealtimeSinceStartup;
        obstacleAssetsAreLoading = true;
        foreach (string address in ObstacleTemplateAddresses)
        {
            if (Host.Content.IsLoaded<Template>(address))
            {
                Log.Info("Asset is loaded: " + address);
                continue;
            }
            ContentOperation<Template> loading = Host.Content.LoadAssetAsync<Template>(address);
            await loading;
            if (!IsActiveAndEnabled)
            {
                // Disabled while loading: what came in after the release goes back at once.
                Host.Content.Release(loading);
                return;
            }
            loadedByThis.Add(loading);
        }
        obstacleAssetsAreLoading = false;
        Log.Info(CultureInfo.InvariantCulture, $"Obstacles loaded in {Host.Time.RealtimeSinceStartup - started}s");
        followedTracker = ServiceContainer.Shared.runSessionManager?.CurrentSession?.RageLevelTracker;
        if (followedTracker is not null)
        {
            followedTracker.OnLevelChange += levelChanged;
        }
    }

    private void LevelChanged(IRageLevel? old, IRageLevel? next) =>
        Log.Info($"ObstacleGenerator: rage level changed from {old?.Level.ToString(CultureInfo.InvariantCulture) ?? "none"} to {next?.Level.ToString(CultureInfo.InvariantCulture) ?? "none"}");
}
