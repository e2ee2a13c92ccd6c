namespace Velmora.Services;

/// <summary>Modal message popups with one or two buttons; a callback runs when its button is pressed.</summary>
public interface IPopupService
{
    void PopUp(string text, string button1Title, Action? button1Callback);

    void PopUp(string text, string button1Title, Action? button1Callback, string button2Title, Action? button2Callback, bool vertical);
}
