using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Services.Ads;

/// <summary>
/// The game's own ads service: an advert is a full-screen in-game card. The placements "rewardedVideo" and
/// "video" are ready once the service is initialised with a game identifier, except while an advert is on
/// screen and for <see cref="cooldownSeconds"/> of real time after one ended. Each advert shown reports exactly
/// one result.
/// </summary>
public sealed class AdsSdk
{
    public static readonly IReadOnlyList<string> Placements = ["rewardedVideo", "video"];

    /// <summary>Real seconds after an advert before the next one is ready.</summary>
    public float cooldownSeconds = 30f;

    private readonly EngineHost host;
    private double readyAt;

    public AdsSdk(EngineHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public string GameId { get; private set; } = "";

    public bool IsInitialized => GameId.Length > 0;

    public bool TestMode { get; private set; }

    /// <summary>The advert on screen, or null.</summary>
    public AdvertCard? Card { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        ArgumentNullException.ThrowIfNull(gameId);
        TestMode = testMode;
        GameId = gameId.Trim();
        if (!IsInitialized)
        {
            Log.Warning("Ads: no game identifier is set (Ads:GameId); no advert will be ready.");
        }
    }

    public bool IsReady(string placementId) =>
        IsInitialized && Card is null && Placements.Contains(placementId) && host.Time.RealtimeSinceStartup >= readyAt;

    /// <summary>Shows an advert of the placement; a placement that is not ready fails at once.</summary>
    public void Show(string placementId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsReady(placementId))
        {
            onResult(ShowResult.Failed);
            return;
        }
        GameObject instance;
        try
        {
            instance = host.Instantiate(AdvertCardTemplate.Card);
        }
        catch (TemplateBuildException e)
        {
            Log.Error($"Ads: the advert for '{placementId}' could not be shown: ", e);
            onResult(ShowResult.Failed);
            return;
        }
        host.Scenes.DontDestroyOnLoad(instance);
        AdvertCard card = instance.GetComponent<AdvertCard>()!;
        Card = card;
        card.OnResult += result =>
        {
            Card = null;
            readyAt = host.Time.RealtimeSinceStartup + cooldownSeconds;
            onResult(result);
        };
    }
}
