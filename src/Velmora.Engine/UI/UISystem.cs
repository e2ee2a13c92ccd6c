using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.UI;

/// <summary>
/// The host's screen-space UI: its canvases, the text measurer, the popup queue, pointer input for widgets and,
/// at the end of every frame, layout and the draw list. Nothing in a steady frame allocates.
/// </summary>
public sealed partial class UISystem
{
    private readonly EngineHost host;
    private readonly List<Canvas> canvases = [];
    private readonly UIPainter painter;

    internal UISystem(EngineHost host)
    {
        this.host = host;
        painter = new UIPainter(DrawList);
        Popups = new PopupQueue(host);
    }

    /// <summary>Measures label text; the desktop host replaces it with one that uses the real fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>What to draw this frame, complete after the frame's last phase.</summary>
    public UIDrawList DrawList { get; } = new();

    public PopupQueue Popups { get; }

    /// <summary>Raised after a screen graph has shown a screen (its object is active), with that screen.</summary>
    public event Action<UIScreen>? ScreenShown;

    /// <summary>Enabled canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised when any button is clicked, before its own reactions run, with that button.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>Raised when the popup queue puts a popup on screen, with that popup.</summary>
    public event Action<Popup>? PopupShown;

    /// <summary>The first active object of that name under any canvas, in drawing order, or null.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsRoot && Find(canvases[i].GameObject, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Window pixels per canvas unit for a UI component: its root canvas's scale, else 1.</summary>
    public float ScaleOf(Component component)
    {
        Canvas? root = null;
        for (Transform? at = component.Transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }
        return root?.ScaleFactor ?? 1f;
    }

    internal void NotifyScreenShown(UIScreen screen)
    {
        try
        {
            ScreenShown?.Invoke(screen);
        }
        catch (Exception e)
        {
            host.Logger.Error($"A screen-shown handler for '{screen.ScreenName}' threw: {e}");
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void NotifyButtonClicked(Button button) => Notify(ButtonClicked, button, "button-clicked");

    internal void NotifyPopupShown(Popup popup) => Notify(PopupShown, popup, "popup-shown");

    // A faulty listener is logged; the click or the popup goes on.
    private void Notify<T>(Action<T>? listeners, T subject, string kind)
        where T : Component
    {
        try
        {
            listeners?.Invoke(subject);
        }
        catch (Exception e)
        {
            host.Logger.Error($"A {kind} handler for '{subject.GameObject.Name}' threw: {e}");
        }
    }

    private static GameObject? Find(GameObject at, string name)
    {
        if (!at.ActiveInHierarchy)
        {
            return null;
        }
        if (at.Name == name)
        {
            return at;
        }
        IReadOnlyList<Transform> children = at.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Find(children[i].GameObject, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private Vector2 ScreenSize => new(host.Application.ScreenWidth, host.Application.ScreenHeight);
}
