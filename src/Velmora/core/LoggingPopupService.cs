using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>
/// Stands in for the popup screens until they are wired: it writes each popup to the log and shows nothing,
/// so no button is ever pressed and a caller waiting for one keeps waiting.
/// </summary>
public sealed class LoggingPopupService : IPopupService
{
    public void PopUp(string text, string button1Title, Action? button1Callback) =>
        Log.Warning($"No popup screen is wired; not shown: \"{text}\" [{button1Title}]");

    public void PopUp(string text, string button1Title, Action? button1Callback, string button2Title, Action? button2Callback, bool vertical) =>
        Log.Warning($"No popup screen is wired; not shown: \"{text}\" [{button1Title}] [{button2Title}]");
}
