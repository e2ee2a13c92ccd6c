/*
 * Builds the in-run UI screens under one parent and lists the messages that switch between them.
 * Build makes the run screen, then the pause, revive and scores screens; each of those three gets
 * a view component, a backdrop and a centred panel, and its buttons are handed to the view. Some
 * buttons also carry a message, which Routes pairs with the screen it applies in and the screen to
 * show next; the others have no message set here and reach the rest of the game through their
 * view. The name constants are what join screens, buttons and routes.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.UI;

namespace Velmora.Assets;

/// <summary>
/// The in-run screens and the routes between them: the pause button on the run screen, the pause screen, the
/// revive screen after a crash and the scores screen after a declined revive, each of the last three over a
/// backdrop that dims the run. "ResetUI" returns to the menu and "SkipMenu" goes from the menu straight back to the run.
/// </summary>
public static class RunFlowScreens
{
    /// <summary>
    /// Each screen name here except Menu is used twice, as the object name passed to UIBuilder.Fill
    /// and as a route's inScreen or showScreen, so both uses must share the constant. Menu appears
    /// only in the routes; Build makes no screen of that name.
    /// </summary>
    public const string Run = "Run";
    public const string Menu = "Menu";
    public const string Pause = "Pause";
    public const string Revive = "Revive";
    public const string Scores = "Scores";

    public const string PauseMessage = "Pause";
    public const string ResumeMessage = "Resume";
    public const string RevivedMessage = "CharacterRevived";
    public const string DontReviveMessage = "DontRevive";

    public const string PauseButton = "PauseButton";
    public const string ResumeButton = "ResumeButton";
    public const string PauseMainMenuButton = "PauseMainMenuButton";
    public const string ReviveForCoinsButton = "ReviveForCoinsButton";
    public const string ReviveForAdButton = "ReviveForAdButton";
    public const string DontReviveButton = "DontReviveButton";
    public const string ScoresMainMenuButton = "ScoresMainMenuButton";
    public const string RetryButton = "RetryButton";
    public const string LeaderboardsButton = "LeaderboardsButton";

    public static readonly Color Accent = new(86, 146, 236);
    private static readonly Color quiet = new(92, 100, 124);
    private static readonly Color gold = new(226, 176, 60);
    /// <summary>
    /// The red, green and blue of Accent with an alpha of 90, so a new accent colour has to be
    /// repeated here.
    /// </summary>
    private static readonly Color rowHighlight = new(86, 146, 236, 90);
    private static readonly Color dim = new(8, 10, 18, 140);

    public static readonly Template ScoresRow = new("Scores Row", BuildScoresRow);

    /// <summary>
    /// The same message can have several routes, told apart by inScreen: GameOver leads to Revive
    /// from Run and also from Pause. ResetUI leaves inScreen unset, so it is not tied to one
    /// screen, and it is the only way listed here out of Scores. A full path is Run, GameOver to
    /// Revive, DontRevive to Scores, ResetUI to Menu. Each read of the property builds a new list
    /// of new routes, so changing a returned route does not change the next read.
    /// </summary>
    public static IEnumerable<ScreenRoute> Routes =>
    [
        new ScreenRoute { message = UIGameEvents.ResetUI, showScreen = Menu },
        new ScreenRoute { message = UIGameEvents.SkipMenu, inScreen = Menu, showScreen = Run },
        new ScreenRoute { message = PauseMessage, inScreen = Run, showScreen = Pause },
        new ScreenRoute { message = ResumeMessage, inScreen = Pause, showScreen = Run },
        new ScreenRoute { message = UIGameEvents.GameOver, inScreen = Run, showScreen = Revive },
        new ScreenRoute { message = UIGameEvents.GameOver, inScreen = Pause, showScreen = Revive },
        new ScreenRoute { message = RevivedMessage, inScreen = Revive, showScreen = Run },
        new ScreenRoute { message = DontReviveMessage, inScreen = Revive, showScreen = Scores },
    ];

    /// <summary>The run screen with its pause button, and the pause, revive and scores screens, under <paramref name="parent"/>.</summary>
    public static void Build(Transform parent)
    {
        BuildRun(parent);
        BuildPause(parent);
        BuildRevive(parent);
        BuildScores(parent);
    }

    private static void BuildRun(Transform parent)
    {
        // The run draws its own controls and HUD; its screen takes the menu away and holds the pause button, below
        // the coin counter in the upper right corner.
        RectTransform run = UIBuilder.Fill(Run, parent, screen => screen.AddComponent<UIScreen>());
        Button pause = UIBuilder.Button(PauseButton, run.Transform, new Vector2(150, 56), "Pause", quiet, 26);
        pause.message = PauseMessage;
        RectTransform rect = pause.GetComponent<RectTransform>()!;
        // Anchors and pivot share the parent's upper right corner, so the offset below is measured
        // from corner to corner: the button's right edge is 24 units in and, being 56 high, it
        // spans 136 to 192 units down.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1, 1);
        rect.anchoredPosition = new Vector2(-24, -136);
    }

    private static void BuildPause(Transform parent)
    {
        // The callback passed to Fill assigns the view, and the lines after it use the view at
        // once. This depends on Fill running the callback before it returns; otherwise the first
        // assignment to a view field would hit null.
        PauseView view = null!;
        RectTransform screen = UIBuilder.Fill(Pause, parent, gameObject => view = gameObject.AddComponent<PauseView>());
        Backdrop(screen.Transform);
        // The contents must fit the fixed panel size: 70 + 76 + 76 for the items, two gaps of 18
        // and 48 of padding make 306 of the 360 units. Another button of 76 with its gap would
        // need 400.
        RectTransform panel = Column(screen.Transform, new Vector2(520, 360));
        UIBuilder.Label("Title", panel.Transform, new Vector2(440, 70), "<b>Paused</b>", 48);
        view.resume = UIBuilder.Button(ResumeButton, panel.Transform, new Vector2(440, 76), "Resume", Accent);
        view.resume.message = ResumeMessage;
        view.mainMenu = UIBuilder.Button(PauseMainMenuButton, panel.Transform, new Vector2(440, 76), "Main menu", quiet);
    }

    private static void BuildRevive(Transform parent)
    {
        ReviveView view = null!;
        RectTransform screen = UIBuilder.Fill(Revive, parent, gameObject =>
        {
            view = gameObject.AddComponent<ReviveView>();
            // The view is given the same message that the Revive to Run route listens for. The two
            // revive buttons get no message of their own, unlike the decline button, so a press on
            // them does not by itself name a route.
            view.revivedMessage = RevivedMessage;
        });
        // The backdrop is made before the panel, as on the other dimmed screens. Were it laid over
        // the panel, it would dim the buttons and take their presses.
        Backdrop(screen.Transform);
        RectTransform panel = Column(screen.Transform, new Vector2(560, 470));
        UIBuilder.Label("Title", panel.Transform, new Vector2(480, 70), "<b>Crashed!</b>", 48);
        UIBuilder.Label("Question", panel.Transform, new Vector2(480, 40), "Keep running from here?", 26);
        view.reviveForCoins = UIBuilder.Button(ReviveForCoinsButton, panel.Transform, new Vector2(480, 76), "Revive for coins", gold);
        // Looks up the caption by the child name "Label" inside the button, so the view can change
        // its text. It relies on UIBuilder.Button naming the child that way; a different name
        // would fail here while the screen is being built.
        view.coinsLabel = view.reviveForCoins.Transform.Find("Label")!.GameObject.GetComponent<Label>();
        view.reviveForAd = UIBuilder.Button(ReviveForAdButton, panel.Transform, new Vector2(480, 76), "Revive: watch an advert", Accent);
        view.dontRevive = UIBuilder.Button(DontReviveButton, panel.Transform, new Vector2(480, 76), "No thanks", quiet);
        view.dontRevive.message = DontReviveMessage;
    }

    private static void BuildScores(Transform parent)
    {
        ScoresView view = null!;
        RectTransform screen = UIBuilder.Fill(Scores, parent, gameObject => view = gameObject.AddComponent<ScoresView>());
        Backdrop(screen.Transform);
        RectTransform panel = Column(screen.Transform, new Vector2(640, 470));
        UIBuilder.Label("Title", panel.Transform, new Vector2(560, 70), "<b>Run over</b>", 48);
        // Room for four score rows: 4 × 48 plus three gaps of 4 is 204 of the 208 units. A fifth
        // row would need 256 and run past this area.
        UIBuilder.Rect("Rows", panel.Transform, new Vector2(560, 4 * 52), gameObject =>
        {
            VerticalLayoutGroup rows = gameObject.AddComponent<VerticalLayoutGroup>();
            rows.spacing = 4;
            rows.controlChildAcross = false;
            ScoresListView listView = gameObject.AddComponent<ScoresListView>();
            listView.itemTemplate = ScoresRow;
            view.scoresListView = listView;
        });
        // Three buttons of 176 and two gaps of 16 fill the 560 units exactly, so a fourth button
        // or a longer gap needs narrower buttons.
        RectTransform buttons = UIBuilder.Rect("Buttons", panel.Transform, new Vector2(560, 76), gameObject =>
        {
            HorizontalLayoutGroup row = gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 16;
            row.childAlignment = Alignment.MiddleCenter;
            row.controlChildAcross = false;
        });
        view.mainMenu = UIBuilder.Button(ScoresMainMenuButton, buttons.Transform, new Vector2(176, 76), "Menu", quiet);
        view.retry = UIBuilder.Button(RetryButton, buttons.Transform, new Vector2(176, 76), "Retry", Accent);
        view.showLeaderboards = UIBuilder.Button(LeaderboardsButton, buttons.Transform, new Vector2(176, 76), "Leaders", gold);
    }

    /// <summary>
    /// Builds one row for ScoresListView. Its 48 units of height and 560 of width match the space
    /// reserved in BuildScores, so the sizes have to change together.
    /// </summary>
    private static void BuildScoresRow(GameObject root)
    {
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(560, 48);
        ScoresListItemView row = root.AddComponent<ScoresListItemView>();
        row.Background = UIBuilder.Image("Background", root.Transform, Vector2.Zero, rowHighlight, cornerRadius: 10);
        row.Background.GetComponent<RectTransform>()!.Stretch();
        // The cells are placed by hand as left edge and width: 10 to 230, 240 to 340, 350 to 430
        // and 430 to 550, which leaves a margin of 10 at both ends of the 560-unit row.
        row.Title = Cell("Title", root.Transform, 10, 220, Alignment.MiddleLeft);
        row.Value = Cell("Value", root.Transform, 240, 100, Alignment.MiddleRight);
        row.Multiplier = Cell("Multiplier", root.Transform, 350, 80, Alignment.MiddleLeft);
        row.Result = Cell("Result", root.Transform, 430, 120, Alignment.MiddleRight);
    }

    private static Label Cell(string name, Transform parent, float left, float width, Alignment alignment)
    {
        Label label = UIBuilder.Label(name, parent, new Vector2(width, 48), "", 28, alignment);
        RectTransform rect = label.GetComponent<RectTransform>()!;
        // Anchoring and pivoting on the middle of the left edge makes the offset the cell's left
        // edge and keeps it centred vertically.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 0.5f);
        rect.anchoredPosition = new Vector2(left, 0);
        return label;
    }

    // A screen over the run dims all of it and takes every press, wherever its panel ends.
    private static void Backdrop(Transform screen) =>
        UIBuilder.Image("Backdrop", screen, Vector2.Zero, dim).GetComponent<RectTransform>()!.Stretch();

    /// <summary>
    /// The group stacks the children in the order they are created, so the builders' call order is
    /// the order on screen. With controlChildAcross off, the children keep the widths they were
    /// made with.
    /// </summary>
    private static RectTransform Column(Transform parent, Vector2 size) =>
        UIBuilder.Rect("Panel", parent, size, gameObject =>
        {
            gameObject.AddComponent<Panel>();
            VerticalLayoutGroup group = gameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = 18;
            group.padding = Padding.All(24);
            group.childAlignment = Alignment.MiddleCenter;
            group.controlChildAcross = false;
        });
}
