/*
 * Fixes the name and value type of single parameters, so the events built from them agree on both.
 */
namespace Velmora.Services.Analytics;

/// <summary>The single analytics parameters.</summary>
public static class ParametersFactory
{
    /// <summary>
    /// The int widens to long rather than double, so this is an integer parameter.
    /// </summary>
    public static Parameter LaunchCount(int launchCount) => new("launch_count", launchCount);

    public static Parameter RegionName(string regionName) => new("region_name", regionName);

    public static Parameter Duration(double seconds) => new("duration", seconds);

    /// <summary>
    /// Goes through the cache: rounds 0 to 63 reuse one object each.
    /// </summary>
    public static Parameter Round(int round) => Parameter.Integer("round", round);

    public static Parameter ScreenName(string screenName) => new(AnalyticsSdk.ParameterScreenName, screenName);

    public static Parameter ScreenClass(string screenClass) => new(AnalyticsSdk.ParameterScreenClass, screenClass);

    /// <summary>
    /// The texts are spelled out, so renaming an enum member leaves the reported value unchanged.
    /// </summary>
    public static Parameter RoundEndReason(EventsFactory.RoundEndReason reason) => new("round_end_reason", reason switch
    {
        EventsFactory.RoundEndReason.DontRevive => "dont_revive",
        EventsFactory.RoundEndReason.ExitToMainMenu => "exit_to_mainmenu",
        EventsFactory.RoundEndReason.ExitApp => "exit_app",
        _ => "",
    });
}
