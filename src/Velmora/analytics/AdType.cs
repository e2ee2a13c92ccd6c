namespace Velmora.Services.Ads;

/// <summary>The kinds of advert the game shows.</summary>
public enum AdType
{
    Rewarded = 0,
    Video = 1,
}
