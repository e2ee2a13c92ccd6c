/*
 * Builds the named events that are handed to IAnalytics.SendEvent. Each method pairs an event name
 * with a parameter list, taking single parameters from ParametersFactory and spreading in the
 * groups that RetrieveParameters returns. No state is kept here, so a caller collects its numbers
 * before the call. List order is also the order in which SdkAnalytics logs the parameters.
 */
namespace Velmora.Services.Analytics;

/// <summary>Every analytics event the game sends, with its parameters in order.</summary>
public static partial class EventsFactory
{
    /// <summary>A shown screen; null when it has no name.</summary>
    public static Event? Screen(string screenName, string? screenClass)
    {
        if (string.IsNullOrEmpty(screenName))
        {
            return null;
        }
        // An empty class counts as a missing one and is left out: "Shop" with null gives one
        // parameter, "Shop" with "Menu" gives two.
        Parameter[] parameters = string.IsNullOrEmpty(screenClass)
            ? [ParametersFactory.ScreenName(screenName)]
            : [ParametersFactory.ScreenName(screenName), ParametersFactory.ScreenClass(screenClass)];
        return new Event(AnalyticsSdk.EventScreenView, parameters);
    }

    public static Event RegionLoaded(string regionName, double time, PerformanceParameters performanceParameters) =>
        new("region_loaded", [.. performanceParameters.RetrieveParameters(), ParametersFactory.RegionName(regionName), ParametersFactory.Duration(time)]);

    public static Event RoundBegin(int round) => new(AnalyticsSdk.EventLevelStart, [ParametersFactory.Round(round)]);

    public static Event FeedbackRequestCanceled(int launchCount) => new("feedback_request_cancel", [ParametersFactory.LaunchCount(launchCount)]);

    public static Event FeedbackRequestAccepted(int launchCount) => new("feedback_request_accepted", [ParametersFactory.LaunchCount(launchCount)]);

    /// <summary>
    /// Carries frame statistics beside the run's counts, unlike the marker and revive events, whose
    /// callers need not bring the statistics up to date.
    /// </summary>
    public static Event PlayerHitObstacle(GameplayParameters gameplayParameters, PerformanceParameters performanceParameters) =>
        new("obstacle_hit", [.. gameplayParameters.RetrieveParameters(), .. performanceParameters.RetrieveParameters()]);

    public static Event PlayerMissedMarker(GameplayParameters parameters) => new("marker_miss", parameters.RetrieveParameters());

    public static Event PlayerHitMarker(GameplayParameters parameters) => new("marker_hit", parameters.RetrieveParameters());

    public static Event Revive(GameplayParameters parameters) => new("revive", parameters.RetrieveParameters());

    /// <summary>
    /// The reason follows both spread groups, so it is the last parameter of the event.
    /// </summary>
    public static Event RoundEnd(GameplayParameters gameplayParameters, PerformanceParameters performanceParameters, RoundEndReason reason) =>
        new(AnalyticsSdk.EventLevelEnd, [.. gameplayParameters.RetrieveParameters(), .. performanceParameters.RetrieveParameters(), ParametersFactory.RoundEndReason(reason)]);
}
