using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Shows one of the screens among its children at a time, changing screen on UI game-event messages as its
/// routes say (the first matching route wins). Screens are found once, when the graph awakes, active or not.
/// </summary>
public sealed class ScreenGraph : Behaviour
{
    public List<ScreenRoute> routes = [];

    /// <summary>The screen shown when the graph awakes; empty shows none.</summary>
    public string initialScreen = "";

    private readonly Dictionary<string, UIScreen> screens = [];
    private IDisposable? listening;

    public UIScreen? Current { get; private set; }

    public string? CurrentName => Current?.ScreenName;

    public UIScreen? GetScreen(string name) => screens.GetValueOrDefault(name);

    /// <summary>Hides the current screen and shows the named one (none when the name is empty).</summary>
    public void Show(string name)
    {
        UIScreen? next = name.Length == 0 ? null : screens.GetValueOrDefault(name);
        if (name.Length > 0 && next is null)
        {
            Host.Logger.Warning($"The screen graph '{GameObject.Name}' has no screen \"{name}\".");
            return;
        }
        if (ReferenceEquals(next, Current))
        {
            return;
        }
        if (Current is { IsDestroyed: false } shown)
        {
            shown.ViewWillHide();
            shown.GameObject.SetActive(false);
        }
        Current = next;
        if (next is not null)
        {
            next.ViewWillShow();
            next.GameObject.SetActive(true);
            Host.UI.NotifyScreenShown(next);
        }
    }

    protected internal override void Awake()
    {
        foreach (UIScreen screen in GameObject.GetComponentsInChildren<UIScreen>(includeInactive: true))
        {
            screens.TryAdd(screen.ScreenName, screen);
            screen.GameObject.SetActive(false);
        }
        if (initialScreen.Length > 0)
        {
            Show(initialScreen);
        }
    }

    protected internal override void OnEnable()
    {
        listening = Host.UIEvents.SubscribeAll(OnMessage);
        Host.UI.Register(this);
    }

    protected internal override void OnDisable()
    {
        Host.UI.Unregister(this);
        listening?.Dispose();
        listening = null;
    }

    private void OnMessage(string message)
    {
        foreach (ScreenRoute route in routes)
        {
            if (route.Matches(message, CurrentName))
            {
                Show(route.showScreen);
                return;
            }
        }
    }
}
