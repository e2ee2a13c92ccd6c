/*
 * Builds the screens as children of one canvas, together with the table of routes that decides
 * which of them shows. Running the Screens template adds the analytics listener, then the graph
 * with its routes, then one object per screen. Buttons and views do not name the screen they lead
 * to: they send a message, and a route pairs that message, usually with the screen it must come
 * from, with the screen to show. The string constants therefore tie three things together: the
 * object names, the routes and the messages on the buttons.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services.Analytics;
using Velmora.UI;

namespace Velmora.Assets;

/// <summary>
/// The game's screens and the routes between them: the content check, the download with its progress bar and the
/// loading view after the initial loading has begun, then the main menu with its run button and the settings,
/// and the in-run screens. None is shown until the initial loading begins.
/// </summary>
public static class GameScreens
{
    /// <summary>
    /// The screen names serve twice: as the name of the object each builder creates and as inScreen
    /// or showScreen in the routes. Use the constant in both places, or a route names a screen that
    /// no object carries.
    /// </summary>
    public const string ContentUpdate = "ContentUpdate";
    public const string ContentDownload = "ContentDownload";
    public const string Loading = "Loading";
    public const string Menu = RunFlowScreens.Menu;
    public const string Settings = "Settings";

    /// <summary>
    /// The settings button sends the first and the back button the second. Their routes accept them
    /// only in Menu and in Settings respectively.
    /// </summary>
    public const string ShowSettings = "ShowSettings";
    public const string HideSettings = "HideSettings";

    /// <summary>Sent by the loading view once the gameplay scene is there, under its cover.</summary>
    public const string ShowMenu = "ShowMenu";

    /// <summary>Sent by the menu's run button; the run itself starts a moment later through the run command.</summary>
    public const string StartRun = "StartRun";

    public const string RunButton = "RunButton";
    /// <summary>
    /// Shared by the five screens built in this class; the run-flow screens are built by
    /// RunFlowScreens.
    /// </summary>
    public const string MenuCategory = "Menu";

    /// <summary>Over the run's controls and HUD, so a screen shown during a run covers them; under the transitions.</summary>
    public const int CanvasSortOrder = 50;

    /// <summary>The menu buttons' colour under the pointer.</summary>
    public static readonly Color Accent = RunFlowScreens.Accent;

    private static readonly Color quiet = new(200, 205, 220);

    public static readonly Template Screens = new("Screens", BuildScreens);

    /// <summary>
    /// A template of its own, so its object stands beside the screens' canvas under the services
    /// root and not inside it.
    /// </summary>
    public static readonly Template TransitionKeys = new("Transition Keys", root => root.AddComponent<DemoTransitionKeys>());

    private static void BuildScreens(GameObject root)
    {
        // The root is stretched first because the screens below are built to fill it.
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortOrder = CanvasSortOrder;
        // Before the graph, so that the screen it shows first is reported too.
        root.AddComponent<ScreenAnalyticsListener>();
        ScreenGraph graph = root.AddComponent<ScreenGraph>();
        // The first route has no inScreen, since no screen is showing when the initial loading
        // begins. Launch appears twice because loading can follow the check directly or come after
        // a download: ContentUpdate, Update, ContentDownload, Launch, Loading; or ContentUpdate,
        // Launch, Loading. The run-flow routes are appended at the end.
        graph.routes =
        [
            new ScreenRoute { message = UIGameEvents.InitialLoadingBegin, showScreen = ContentUpdate },
            new ScreenRoute { message = UIGameEvents.Update, inScreen = ContentUpdate, showScreen = ContentDownload },
            new ScreenRoute { message = UIGameEvents.Launch, inScreen = ContentUpdate, showScreen = Loading },
            new ScreenRoute { message = UIGameEvents.Launch, inScreen = ContentDownload, showScreen = Loading },
            new ScreenRoute { message = ShowMenu, inScreen = Loading, showScreen = Menu },
            new ScreenRoute { message = ShowSettings, inScreen = Menu, showScreen = Settings },
            new ScreenRoute { message = HideSettings, inScreen = Settings, showScreen = Menu },
            new ScreenRoute { message = StartRun, inScreen = Menu, showScreen = RunFlowScreens.Run },
            .. RunFlowScreens.Routes,
        ];
        // Every screen named in the routes needs its object under this root. The appended run-flow
        // routes rely on RunFlowScreens.Build in the same way, so the two calls belong together.
        BuildContentUpdate(root.Transform);
        BuildContentDownload(root.Transform);
        BuildLoading(root.Transform);
        BuildMenu(root.Transform);
        RunFlowScreens.Build(root.Transform);
        BuildSettings(root.Transform);
    }

    /// <summary>
    /// This screen has no control to press; only the Update and Launch messages lead out of it.
    /// </summary>
    private static void BuildContentUpdate(Transform parent)
    {
        RectTransform screen = UIBuilder.Fill(ContentUpdate, parent, gameObject =>
        {
            gameObject.AddComponent<UIScreen>().category = MenuCategory;
            gameObject.AddComponent<MainContentUpdateView>();
        });
        RectTransform panel = Column("Panel", screen.Transform, new Vector2(560, 220), gameObject => gameObject.AddComponent<Panel>());
        UIBuilder.Label("Title", panel.Transform, new Vector2(480, 80), "<b>Velmora</b>", 56);
        UIBuilder.Label("Status", panel.Transform, new Vector2(480, 40), "Checking the game data", 26).color = quiet;
    }

    private static void BuildContentDownload(Transform parent)
    {
        // Assigned inside the callback below, which has to run before Fill returns, because the
        // progress bar is handed to the view at the end of this method.
        MainContentUpdateProgressView view = null!;
        RectTransform screen = UIBuilder.Fill(ContentDownload, parent, gameObject =>
        {
            gameObject.AddComponent<UIScreen>().category = MenuCategory;
            view = gameObject.AddComponent<MainContentUpdateProgressView>();
        });
        RectTransform panel = Column("Panel", screen.Transform, new Vector2(560, 260), gameObject => gameObject.AddComponent<Panel>());
        UIBuilder.Label("Title", panel.Transform, new Vector2(480, 80), "<b>Velmora</b>", 56);
        UIBuilder.Label("Status", panel.Transform, new Vector2(480, 40), "Downloading the game data", 26).color = quiet;
        Slider bar = UIBuilder.Slider("ProgressBar", panel.Transform, new Vector2(480, 28));
        // The bar only displays progress, so the player cannot drag it; giving the handle the
        // fill's colour lets it merge with the bar.
        bar.interactable = false;
        bar.fillColor = Accent;
        bar.handleColor = Accent;
        view.progressBar = bar;
    }

    private static void BuildLoading(Transform parent)
    {
        RectTransform screen = UIBuilder.Fill(Loading, parent, gameObject =>
        {
            gameObject.AddComponent<UIScreen>().category = MenuCategory;
            LoadMainSceneView view = gameObject.AddComponent<LoadMainSceneView>();
            // Turns the view's onLoad event into the ShowMenu message, which the route from
            // Loading answers by showing the menu. The listener is bound by method name, and
            // nameof keeps that name right when the method is renamed.
            UIMessage showMenu = gameObject.AddComponent<UIMessage>();
            showMenu.message = ShowMenu;
            view.onLoad.AddListener(showMenu, nameof(UIMessage.Send));
        });
        UIBuilder.Label("Status", screen.Transform, new Vector2(480, 40), "Loading", 26).color = quiet;
    }

    private static void BuildMenu(Transform parent)
    {
        MainMenuViewController controller = null!;
        RectTransform menu = UIBuilder.Fill(Menu, parent, screen =>
        {
            screen.AddComponent<UIScreen>().category = MenuCategory;
            controller = screen.AddComponent<MainMenuViewController>();
        });
        // A panel behind the menu keeps white text readable over the bright sky and ground.
        RectTransform column = Column("Buttons", menu.Transform, new Vector2(500, 500), gameObject => gameObject.AddComponent<Panel>());
        UIBuilder.Label("Title", column.Transform, new Vector2(420, 80), "<b>Velmora</b>", 56);
        Button run = UIBuilder.Button(RunButton, column.Transform, new Vector2(420, 76), "Run", Accent);
        run.message = StartRun;
        // The controller gets the same button that carries the StartRun message, so a press
        // concerns both the route to the run screen and whatever the controller does with its
        // button.
        controller.runButton = run;
        UIBuilder.Button("SettingsButton", column.Transform, new Vector2(420, 76), "Settings", Accent).message = ShowSettings;
        Button popup = UIBuilder.Button("PopupButton", column.Transform, new Vector2(420, 76), "Show a popup", Accent);
        // This button has no message, so no route is involved; the component beside it is given
        // the button instead.
        popup.GameObject.AddComponent<DemoPopupButton>().button = popup;
        UIBuilder.Label("Hint", column.Transform, new Vector2(420, 40), "C: clip transition    F: fade transition", 20).color = quiet;
    }

    private static void BuildSettings(Transform parent)
    {
        RectTransform screen = UIBuilder.Fill(Settings, parent, gameObject =>
        {
            gameObject.AddComponent<UIScreen>().category = MenuCategory;
            gameObject.AddComponent<SettingsViewController>();
        });
        RectTransform panel = Column("Panel", screen.Transform, new Vector2(560, 440), gameObject => gameObject.AddComponent<Panel>());
        UIBuilder.Label("Title", panel.Transform, new Vector2(480, 70), "<b>Settings</b>", 44);
        SettingsViewController controller = screen.GetComponent<SettingsViewController>()!;
        // Both switches must be handed over here, as the controller was added before the rows
        // existed.
        controller.toggleSwitch = SwitchRow(panel.Transform, "HighFramerate", "High frame rate");
        controller.softSoundsSwitch = SwitchRow(panel.Transform, "SoftSounds", "Soft sounds");
        UIBuilder.Button("BackButton", panel.Transform, new Vector2(480, 76), "Back", Accent).message = HideSettings;
    }

    /// <summary>A caption and an on/off switch named <paramref name="name"/> + "Switch".</summary>
    private static SliderAsSwitch SwitchRow(Transform panel, string name, string caption)
    {
        // The row's contents take 330 + 24 + 96 = 450 of its 480 units, so centring leaves 15 free
        // on each side.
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
        // The wrapper sits on the slider's own object, and callers keep only the wrapper.
        return slider.GameObject.AddComponent<SliderAsSwitch>();
    }

    /// <summary>
    /// A centred vertical stack of fixed size; its children are added by the caller afterwards.
    /// </summary>
    private static RectTransform Column(string name, Transform parent, Vector2 size, Action<GameObject>? configure = null) =>
        UIBuilder.Rect(name, parent, size, gameObject =>
        {
            // Runs before the layout group is added; the callers here use it to put a Panel behind
            // the column.
            configure?.Invoke(gameObject);
            VerticalLayoutGroup group = gameObject.AddComponent<VerticalLayoutGroup>();
            // Spacing and padding count towards the size passed in. The menu's five children need
            // 80 + 3 × 76 + 40 = 348, plus four gaps of 20 and 48 of padding, which makes 476 of
            // its 500. Another button of 76 would need a taller column.
            group.spacing = 20;
            group.padding = Padding.All(24);
            group.childAlignment = Alignment.MiddleCenter;
            group.controlChildAcross = false;
        });
}
