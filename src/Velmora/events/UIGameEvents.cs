/*
 * Holds the strings that name UI messages, kept apart from the bus names in VelmoraEvents. As
 * constants they are compiled into the code that uses them, so after changing a value, rebuild the
 * assemblies that refer to it.
 */
namespace Velmora.Events;

/// <summary>The UI game-event messages that gameplay code sends or hears (not bus events).</summary>
public static class UIGameEvents
{
    public const string InitialLoadingBegin = "InitialLoadingBegin";
    public const string InitialLoadingDone = "InitialLoadingDone";
    public const string GameOver = "GameOver";
    public const string FlyOverObstacle = "FlyOverObstacle";
    public const string CloseContactWithObstacle = "CloseContactWithObstacle";
    public const string EnableInitialLook = "EnableInitialLook";
    public const string DisableInitialLook = "DisableInitialLook";
    public const string Launch = "Launch";
    public const string Update = "Update";
    public const string ResetUI = "ResetUI";
    public const string SkipMenu = "SkipMenu";
}
