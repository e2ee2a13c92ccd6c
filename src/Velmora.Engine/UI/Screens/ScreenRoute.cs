namespace Velmora.Engine.UI;

/// <summary>One edge of the screen graph: on <see cref="message"/>, while <see cref="inScreen"/> is shown, show <see cref="showScreen"/>.</summary>
public sealed class ScreenRoute
{
    public string message = "";

    /// <summary>The screen that must be current; empty matches any screen, and none.</summary>
    public string inScreen = "";

    /// <summary>The screen to show; empty hides the current one.</summary>
    public string showScreen = "";

    public bool Matches(string sent, string? current) =>
        sent == message && (inScreen.Length == 0 || inScreen == current);
}
