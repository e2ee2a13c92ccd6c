/*
 * Names why a round ended; ParametersFactory.RoundEndReason turns the values into reported text.
 */
namespace Velmora.Services.Analytics;

public static partial class EventsFactory
{
    public enum RoundEndReason
    {
        DontRevive = 0,
        ExitToMainMenu = 1,
        ExitApp = 2,
    }
}
