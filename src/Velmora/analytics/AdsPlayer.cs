using Velmora.Services.Analytics;

namespace Velmora.Services.Ads;

/// <summary>
/// Plays adverts from the ads service: initialises it with this game's identifier, tells whether an advert of a
/// kind is ready, plays one, and reports each outcome to analytics and to the caller.
/// </summary>
public sealed class AdsPlayer
{
    private readonly string gameId;
    private readonly IAnalytics analytics;
    private readonly AdsSdk ads;

    public AdsPlayer(IAnalytics analytics, AdsSdk ads, string gameId)
    {
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.ads = ads ?? throw new ArgumentNullException(nameof(ads));
        this.gameId = gameId ?? throw new ArgumentNullException(nameof(gameId));
        ads.Initialize(this.gameId, testMode: false);
    }

    public static string AdId(AdType type) => type switch
    {
        AdType.Rewarded => "rewardedVideo",
        AdType.Video => "video",
        _ => "",
    };

    public bool IsAvailable(AdType type) => ads.IsReady(AdId(type));

    /// <summary>
    /// Starts an advert of the kind, true when one was started. When it ends, the impression goes to analytics
    /// and then the callback of the result (if set) runs. A kind that is not ready returns false and calls nothing.
    /// </summary>
    public bool Play(AdType type, Action? onFinished, Action? onSkipped, Action? onFailed)
    {
        if (!IsAvailable(type))
        {
            return false;
        }
        ads.Show(AdId(type), result =>
        {
            analytics.SendEvent(EventsFactory.Ad.Impression(type.ToString(), result.ToString()));
            switch (result)
            {
                case ShowResult.Failed:
                    onFailed?.Invoke();
                    break;
                case ShowResult.Skipped:
                    onSkipped?.Invoke();
                    break;
                case ShowResult.Finished:
                    onFinished?.Invoke();
                    break;
            }
        });
        return true;
    }
}
