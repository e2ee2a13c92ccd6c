/*
 * Stands in for the popup service by recording the texts and callbacks it is given, which a test
 * then invokes itself.
 */
using Velmora.Services;

namespace Velmora.Tests.UI;

/// <summary>Shows nothing; keeps each popup so a test can press its buttons.</summary>
internal sealed class ScriptedPopups : IPopupService
{
    public readonly List<(string Text, string Button1, Action? Press1, string Button2, Action? Press2, bool Vertical)> shown = [];

    /// <summary>
    /// The one-button form is stored with a null second callback, so PressSecond does nothing on
    /// it.
    /// </summary>
    public void PopUp(string text, string button1Title, Action? button1Callback) => shown.Add((text, button1Title, button1Callback, "", null, false));

    public void PopUp(string text, string button1Title, Action? button1Callback, string button2Title, Action? button2Callback, bool vertical) =>
        shown.Add((text, button1Title, button1Callback, button2Title, button2Callback, vertical));

    /// <summary>
    /// A negative index picks the latest popup; pressing does not remove the entry.
    /// </summary>
    public void PressFirst(int popup = -1) => (popup < 0 ? shown[^1] : shown[popup]).Press1?.Invoke();

    public void PressSecond(int popup = -1) => (popup < 0 ? shown[^1] : shown[popup]).Press2?.Invoke();
}
