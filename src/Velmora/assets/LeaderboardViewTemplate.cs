/*
 * Builds the object tree of the local leaderboard screen and hands its changeable parts to a
 * LocalLeaderboardView on the root. Build lays out the backdrop and then a panel whose column
 * holds the heading, the score lines, the player's own line and the close button. Row makes each
 * score line and Cell each text in it. The title, scope and score texts start empty here, and the
 * scores themselves are not read in this code.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.Assets;

/// <summary>
/// The local leaderboard view: a dimmed backdrop taking every click, and a panel with the board's title and
/// scope, ten score lines, the player's own line and a close button. It draws above the game's screens and
/// transitions, below popups.
/// </summary>
public static class LeaderboardViewTemplate
{
    public const int CanvasSortOrder = 700;
    private const float Width = 760;
    private const float RowHeight = 34;

    private static readonly Color backdrop = new(0, 0, 0, 170);
    private static readonly Color panelColor = new(30, 34, 48, 245);
    private static readonly Color playerColor = new(255, 214, 102);
    private static readonly Color dimText = new(190, 196, 214);

    /// <summary>
    /// Declared after the colours because static fields initialise in textual order, so Build finds
    /// them set whenever the template runs it.
    /// </summary>
    public static readonly Template View = new("Leaderboard", Build);

    private static void Build(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortOrder = CanvasSortOrder;
        LocalLeaderboardView view = root.AddComponent<LocalLeaderboardView>();
        UIBuilder.Fill("Backdrop", root.Transform, gameObject => gameObject.AddComponent<Image>().color = backdrop);
        // The 640 is only a starting height, since the fitter added below takes the height from
        // the content; the width stays at 760.
        RectTransform panel = UIBuilder.Rect("Panel", root.Transform, new Vector2(Width, 640), gameObject =>
        {
            Panel background = gameObject.AddComponent<Panel>();
            background.color = panelColor;
            background.cornerRadius = 20;
            VerticalLayoutGroup column = gameObject.AddComponent<VerticalLayoutGroup>();
            // The children's width of Width - 56 is the panel less this padding on both sides: 760
            // - 2 * 28 = 704. Change the padding and that 56 together, also in Row.
            column.padding = Padding.All(28);
            column.spacing = 6;
            column.childAlignment = Alignment.UpperCenter;
            column.controlChildAcross = false;
            // The panel is as tall as the lines it shows.
            gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        });
        view.title = UIBuilder.Label("Title", panel.Transform, new Vector2(Width - 56, 52), "", 40);
        view.title.bold = true;
        view.scope = UIBuilder.Label("Scope", panel.Transform, new Vector2(Width - 56, 30), "", 22);
        view.scope.color = dimText;
        // Lines join the column and view.rows in the same order, so index 0 is the top line, named
        // "Row 1".
        for (int i = 0; i < LocalGameServices.TopCount; i++)
        {
            view.rows.Add(Row($"Row {i + 1}", panel.Transform, Color.White));
        }
        // This caption is not handed to the view, so its text is fixed here.
        UIBuilder.Label("Your best", panel.Transform, new Vector2(Width - 56, 34), "Your best", 22).color = dimText;
        view.playerRow = Row("Player Row", panel.Transform, playerColor);
        view.noScore = UIBuilder.Label("No Score", panel.Transform, new Vector2(Width - 56, RowHeight), "No score yet", 24);
        // The name comes from the view's own constant, so both sides agree on what the button is
        // called.
        view.close = UIBuilder.Button(LocalLeaderboardView.CloseButtonName, panel.Transform, new Vector2(320, 64), "Close", PopupTemplates.ButtonColor);
    }

    /// <summary>
    /// The cells are made left to right, as the horizontal group places them in child order. The
    /// returned component holds all four labels, so the caller needs no lookup by name.
    /// </summary>
    private static LeaderboardRow Row(string name, Transform parent, Color color)
    {
        RectTransform line = UIBuilder.Rect(name, parent, new Vector2(Width - 56, RowHeight), gameObject =>
        {
            HorizontalLayoutGroup group = gameObject.AddComponent<HorizontalLayoutGroup>();
            group.spacing = 12;
            group.childAlignment = Alignment.MiddleLeft;
            group.controlChildAcross = false;
        });
        LeaderboardRow row = line.GameObject.AddComponent<LeaderboardRow>();
        row.rank = Cell("Rank", line.Transform, 70, Alignment.MiddleLeft, color);
        row.player = Cell("Player", line.Transform, 250, Alignment.MiddleLeft, color);
        row.score = Cell("Score", line.Transform, 170, Alignment.MiddleRight, color);
        row.date = Cell("Date", line.Transform, 200, Alignment.MiddleRight, color);
        return row;
    }

    private static Label Cell(string name, Transform parent, float width, Alignment alignment, Color color)
    {
        Label label = UIBuilder.Label(name, parent, new Vector2(width, RowHeight), "", 24, alignment);
        label.color = color;
        return label;
    }
}
