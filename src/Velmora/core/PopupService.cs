using Velmora.Assets;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Services;

/// <summary>
/// Modal message popups with one or two buttons. Popups queue: one asked for while another is on screen appears
/// once that one is closed. Every button closes its popup; its callback, if any, runs on each press.
/// </summary>
public sealed class PopupService : IPopupService
{
    public const string OneButtonPopup = "VelmoraPopup1";
    public const string TwoButtonPopup = "VelmoraPopup2";
    public const string TwoButtonVerticalPopup = "VelmoraPopup2Vertical";

    private readonly PopupQueue? popups;

    /// <summary>Shows popups through the running host's popup queue.</summary>
    public PopupService()
    {
    }

    public PopupService(PopupQueue popups)
    {
        this.popups = popups ?? throw new ArgumentNullException(nameof(popups));
    }

    public Popup PopUp(string text, string button1Title, Action? button1Callback)
    {
        Popup popup = Show(OneButtonPopup);
        popup.SetMessage(text);
        popup.SetButton(0, button1Title, button1Callback);
        return popup;
    }

    public Popup PopUp(string text, string button1Title, Action? button1Callback, string button2Title, Action? button2Callback, bool vertical)
    {
        Popup popup = Show(vertical ? TwoButtonVerticalPopup : TwoButtonPopup);
        popup.SetMessage(text);
        popup.SetButton(0, button1Title, button1Callback);
        popup.SetButton(1, button2Title, button2Callback);
        return popup;
    }

    void IPopupService.PopUp(string text, string button1Title, Action? button1Callback) => PopUp(text, button1Title, button1Callback);

    void IPopupService.PopUp(string text, string button1Title, Action? button1Callback, string button2Title, Action? button2Callback, bool vertical) =>
        PopUp(text, button1Title, button1Callback, button2Title, button2Callback, vertical);

    private Popup Show(string templateName)
    {
        PopupQueue queue = popups
            ?? EngineHost.Current?.UI.Popups
            ?? throw new InvalidOperationException("Popups need a running engine host.");
        VelmoraPopups.RegisterMissing(queue);
        return queue.Show(templateName, instant: false);
    }
}
