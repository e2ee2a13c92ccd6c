using Velmora.Services;

namespace Velmora.Tests;

/// <summary>Shows nothing; keeps each popup so a test can press its buttons.</summary>
internal sealed class ScriptedPopups : IPopupService
{
    public List<(string Text, string Button1, Action? Press1, string Button2, Action? Press2, bool Vertical)> shown = [];

    public void PopUp(string text, string button1Title, Action? button1Callback) => shown.Add((text, button1Title, AsPressed(button1Callback), "", null, false));

    public void PopUp(string text, string button1Title, Action? button1Callback, string button2Title, Action? button2Callback, bool vertical) =>
        shown.Add((text, button1Title, AsPressed(button1Callback), button2Title, AsPressed(button2Callback), vertical));

    // A test's press runs as the button would in the frame that showed the popup: what the callback awaits resumes
    // in the main-thread drain, not on the test's own context alongside the frames it steps.
    private static Action? AsPressed(Action? callback)
    {
        if (callback is null)
        {
            return null;
        }
        SynchronizationContext? shownOn = SynchronizationContext.Current;
        return () =>
        {
            SynchronizationContext? previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(shownOn);
            try
            {
                callback();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        };
    }
}
