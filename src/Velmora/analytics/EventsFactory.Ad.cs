namespace Velmora.Services.Analytics;

public static partial class EventsFactory
{
    public static class Ad
    {
        /// <summary>A shown advert's outcome: the advert kind's name ("Rewarded", "Video") and the ads SDK's result name.</summary>
        public static Event Impression(string adType, string result) =>
            new(AnalyticsSdk.EventAdImpression, [new Parameter("ad_type", adType), new Parameter("result", result)]);
    }
}
