using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// A modal message with one or more buttons, made from a popup template. Every button closes it; what else a
/// button does is added by whoever asked for the popup.
/// </summary>
public sealed class Popup : Behaviour
{
    public Label? message;
    public List<Button> buttons = [];

    /// <summary>Each button's text label, in the order of <see cref="buttons"/>.</summary>
    public List<Label> buttonLabels = [];

    /// <summary>Fades the popup in when it is not shown instantly.</summary>
    public CanvasGroup? group;
    public float fadeSeconds = 0.15f;

    public event Action? OnClosed;

    public string TemplateName { get; internal set; } = "";

    public bool IsShown { get; internal set; }

    public bool IsClosed { get; private set; }

    internal bool Instant { get; set; }

    public void SetMessage(string text)
    {
        if (message is not null)
        {
            message.text = text;
        }
    }

    /// <summary>Sets a button's text and adds <paramref name="onClick"/> (if any) to what its click does.</summary>
    public void SetButton(int index, string title, Action? onClick)
    {
        if (index < buttonLabels.Count)
        {
            buttonLabels[index].text = title;
        }
        if (onClick is not null && index < buttons.Count)
        {
            buttons[index].OnClick += onClick;
        }
    }

    /// <summary>Removes the popup; the next queued one, if any, appears.</summary>
    public void Close()
    {
        if (IsClosed)
        {
            return;
        }
        IsClosed = true;
        GameObject.Destroy(GameObject);
        OnClosed?.Invoke();
    }

    internal void WireButtons()
    {
        foreach (Button button in buttons)
        {
            button.OnClick += Close;
        }
    }
}
