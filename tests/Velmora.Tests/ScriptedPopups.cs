using Velmora.Services;

namespace Velmora.Tests;

/// <summary>Shows nothing; keeps each popup so a test can press its buttons.</summary>
internal sealed class ScriptedPopups : IPopupService
{
    public List<(string Text, string Button1, Action? Press1, string Button2, Action? Press2, bool Vertical)> shown = [];

    public void PopUp(string text, string button1Title, Action? button1Callback) => shown.Add((text, button1Title, button1Callback, "", null, false));

    public void PopUp(string text, string button1Title, Action? button1Callback, string button2Title, Action? button2Callback, bool vertical) =>
        shown.Add((text, button1Title, button1Callback, button2Title, button2Callback, vertical));
}
