using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Services.Analytics;
using Velmora.UI;

namespace Velmora.Assets;

/// <summary>
/// The menu of the test track: a button that starts the run, one to the settings screen and one that opens a
/// two-button popup; the container's clip and fade transitions on the C and F keys.
/// </summary>
public static class DemoUI
{
    public const string ShowSettings = "ShowSettings";
    public const string HideSettings = "HideSettings";
    public const string MenuCategory = "Menu";

    /// <summary>The menu buttons' colour under the pointer.</summary>
    public static readonly Color Accent = new(86, 146, 236);

    public static readonly Template Screens = new("Demo UI", BuildScreens);

    public static readonly Template TransitionKeys = new("Demo Transition Keys", root => root.AddComponent<DemoTransitionKeys>());

    /// <summary>Adds the demo UI to the host's active scene; returns its screens' root.</summary>
    public static GameObject Install(EngineHost host)
    {
        GameObject screens = host.Instantiate(Screens);
        host.Instantiate(TransitionKeys);
        return screens;
    }

    private static void BuildScreens(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>();
        // Before the graph, so that the screen it shows first is reported too.
        root.AddComponent<ScreenAnalyticsListener>();
        ScreenGraph graph = root.AddComponent<ScreenGraph>();
        graph.initialScreen = "Menu";
        graph.routes =
        [
            new ScreenRoute { message = ShowSettings, inScreen = "Menu", showScreen = "Settings" },
            new ScreenRoute { message = HideSettings, inScreen = "Settings", showScreen = "Menu" },
            new ScreenRoute { message = TrackRun.StartRun, inScreen = "Menu", showScreen = "Run" },
            .. RunFlowScreens.Routes,
        ];
        BuildMenu(root.Transform);
        RunFlowScreens.Build(root.Transform);
        BuildSettings(root.Transform);
    }

    private static void BuildMenu(Transform parent)
    {
        RectTransform menu = UIBuilder.Fill("Menu", parent, screen => screen.AddComponent<UIScreen>().category = MenuCategory);
        // A panel behind the menu keeps white text readable over the bright sky and ground.
        RectTransform column = Column("Buttons", menu.Transform, new Vector2(500, 500), gameObject => gameObject.AddComponent<Panel>());
        UIBuilder.Label("Title", column.Transform, new Vector2(420, 80), "<b>Velmora</b>", 56);
        UIBuilder.Button("RunButton", column.Transform, new Vector2(420, 76), "Run", Accent).message = TrackRun.StartRun;
        UIBuilder.Button("SettingsButton", column.Transform, new Vector2(420, 76), "Settings", Accent).message = ShowSettings;
        Button popup = UIBuilder.Button("PopupButton", column.Transform, new Vector2(420, 76), "Show a popup", Accent);
        popup.GameObject.AddComponent<DemoPopupButton>().button = popup;
        UIBuilder.Label("Hint", column.Transform, new Vector2(420, 40), "C: clip transition    F: fade transition", 20).color = new Color(200, 205, 220);
    }

    private static void BuildSettings(Transform parent)
    {
        RectTransform screen = UIBuilder.Fill("Settings", parent, gameObject =>
        {
            gameObject.AddComponent<UIScreen>().category = MenuCategory;
            gameObject.AddComponent<SettingsViewController>();
        });
        RectTransform panel = Column("Panel", screen.Transform, new Vector2(560, 440), gameObject => gameObject.AddComponent<Panel>());
        UIBuilder.Label("Title", panel.Transform, new Vector2(480, 70), "<b>Settings</b>", 44);
        SettingsViewController controller = screen.GetComponent<SettingsViewController>()!;
        controller.toggleSwitch = SwitchRow(panel.Transform, "HighFramerate", "High frame rate");
        controller.softSoundsSwitch = SwitchRow(panel.Transform, "SoftSounds", "Soft sounds");
        UIBuilder.Button("BackButton", panel.Transform, new Vector2(480, 76), "Back", Accent).message = HideSettings;
    }

    /// <summary>A caption and an on/off switch named <paramref name="name"/> + "Switch".</summary>
    private static SliderAsSwitch SwitchRow(Transform panel, string name, string caption)
    {
        RectTransform row = UIBuilder.Rect(name + "Row", panel, new Vector2(480, 60), gameObject =>
        {
            HorizontalLayoutGroup group = gameObject.AddComponent<HorizontalLayoutGroup>();
            group.spacing = 24;
            group.childAlignment = Alignment.MiddleCenter;
            group.controlChildAcross = false;
        });
        UIBuilder.Label("Caption", row.Transform, new Vector2(330, 60), caption, 28, Alignment.MiddleLeft);
        Slider slider = UIBuilder.Slider(name + "Switch", row.Transform, new Vector2(96, 44));
        // The default track is nearly the panel's colour; a lighter one shows the switch's shape when it is off.
        slider.color = new Color(92, 100, 124);
        return slider.GameObject.AddComponent<SliderAsSwitch>();
    }

    private static RectTransform Column(string name, Transform parent, Vector2 size, Action<GameObject>? configure = null) =>
        UIBuilder.Rect(name, parent, size, gameObject =>
        {
            configure?.Invoke(gameObject);
            VerticalLayoutGroup group = gameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = 20;
            group.padding = Padding.All(24);
            group.childAlignment = Alignment.MiddleCenter;
            group.controlChildAcross = false;
        });
}
