using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.UI;

namespace Velmora.Assets;

/// <summary>
/// The in-run HUD's layout for a 1280×720 canvas: the rage bar in the upper left with the combo panel below it,
/// the distance at the top centre and the coin counter in the upper right, clear of the touch buttons in the
/// lower corners. Each widget but the distance fades in and out on its view's show and hide reactions.
/// </summary>
public static class GameHUD
{
    public const string Name = "HUD";
    public const float Margin = 24;

    /// <summary>Room above the top row for the window's frame-rate line.</summary>
    public const float TopMargin = 44;

    public static readonly Color Backdrop = new(16, 20, 32, 150);
    public static readonly Color CoinGold = new(250, 200, 40);
    public static readonly Color RageFill = new(236, 84, 60);

    /// <summary>One row of the combo panel: title on the left, value on the right.</summary>
    public static readonly Template ComboRow = new("Combo Row", BuildComboRow);

    private const float ComboWidth = 380;
    private const float ComboRowHeight = 30;
    private const int MaxComboRows = 12;

    /// <summary>Adds the HUD, filling <paramref name="parent"/> (a canvas or a rectangle filling one); returns its root.</summary>
    public static RectTransform Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return UIBuilder.Fill(Name, parent, root =>
        {
            // The HUD only shows; clicks go through it to the world and the touch buttons.
            root.AddComponent<CanvasGroup>().blocksRaycasts = false;
            BuildRage(root.Transform);
            BuildCombo(root.Transform);
            BuildDistance(root.Transform);
            BuildCoins(root.Transform);
        });
    }

    private static void BuildDistance(Transform parent)
    {
        RectTransform widget = Corner("Distance HUD", parent, new Vector2(0.5f, 1), new Vector2(300, 72), Vector2.Zero, configure: gameObject =>
            gameObject.AddComponent<DistanceHUDView>());
        Label distance = UIBuilder.Label("DistanceText", widget.Transform, new Vector2(300, 72), "0 m", 46);
        distance.bold = true;
        widget.GetComponent<DistanceHUDView>()!.Distance = distance;
    }

    private static void BuildCoins(Transform parent)
    {
        RectTransform widget = Corner("Coin HUD", parent, new Vector2(1, 1), new Vector2(220, 72), Vector2.Zero, configure: gameObject =>
        {
            Fading(gameObject, startShown: true);
            gameObject.AddComponent<CoinHUDView>();
        });
        RectTransform icon = UIBuilder.Rect("CoinIcon", widget.Transform, new Vector2(44, 44), gameObject =>
        {
            Image image = gameObject.AddComponent<Image>();
            image.color = CoinGold;
            image.cornerRadius = 22;
            image.outlineColor = new Color(190, 140, 20);
            image.outlineWidth = 4;
            image.raycastTarget = false;
        });
        Place(icon, new Vector2(0, 0.5f), new Vector2(18, 0));
        Label coins = UIBuilder.Label("CoinText", widget.Transform, new Vector2(140, 72), "0", 40, Alignment.MiddleRight);
        coins.bold = true;
        Place(coins.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(-20, 0));
        CoinHUDView view = widget.GetComponent<CoinHUDView>()!;
        view.Coin = coins;
        Wire(view.Show, view.Hide, widget);
    }

    private static void BuildRage(Transform parent)
    {
        RectTransform widget = Corner("Rage HUD", parent, new Vector2(0, 1), new Vector2(ComboWidth, 72), Vector2.Zero, configure: gameObject =>
        {
            Fading(gameObject, startShown: false);
            gameObject.AddComponent<RageProgressHUDView>();
        });
        Label caption = UIBuilder.Label("RageCaption", widget.Transform, new Vector2(90, 72), "<b>RAGE</b>", 24, Alignment.MiddleLeft);
        Place(caption.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(18, 0));
        Label level = UIBuilder.Label("RageLevel", widget.Transform, new Vector2(40, 72), "0", 40);
        level.bold = true;
        level.color = RageFill;
        Place(level.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(106, 0));
        Slider bar = UIBuilder.Slider("RageBar", widget.Transform, new Vector2(200, 22));
        bar.interactable = false;
        bar.raycastTarget = false;
        bar.fillColor = RageFill;
        bar.handleColor = new Color(255, 230, 200);
        Place(bar.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(-18, 0));
        RageProgressHUDView view = widget.GetComponent<RageProgressHUDView>()!;
        view.Progress = bar;
        view.LevelText = level;
        Wire(view.Show, view.Hide, widget);
    }

    // The panel grows downwards with its rows, from just below the rage bar.
    private static void BuildCombo(Transform parent)
    {
        RectTransform widget = Corner("Combo HUD", parent, new Vector2(0, 1), new Vector2(ComboWidth, 0), new Vector2(0, -72 - 12), configure: gameObject =>
        {
            Fading(gameObject, startShown: false);
            VerticalLayoutGroup rows = gameObject.AddComponent<VerticalLayoutGroup>();
            rows.padding = new Padding(18, 18, 12, 12);
            rows.spacing = 2;
            gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            ComboListView list = gameObject.AddComponent<ComboListView>();
            list.itemTemplate = ComboRow;
            ComboHUDView combos = gameObject.AddComponent<ComboHUDView>();
            combos.comboList = list;
            // As many as fit between the rage bar and the Land button.
            combos.maxRows = MaxComboRows;
        });
        ComboHUDView view = widget.GetComponent<ComboHUDView>()!;
        Wire(view.Show, view.Hide, widget);
    }

    private static void BuildComboRow(GameObject root)
    {
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(ComboWidth - 36, ComboRowHeight);
        ComboListItemView view = root.AddComponent<ComboListItemView>();
        view.Title = RowLabel("Title", root.Transform, Alignment.MiddleLeft);
        view.Value = RowLabel("Value", root.Transform, Alignment.MiddleRight);
    }

    private static Label RowLabel(string name, Transform row, Alignment alignment)
    {
        Label label = UIBuilder.Fill(name, row, gameObject => gameObject.AddComponent<Label>()).GetComponent<Label>()!;
        label.fontSize = 22;
        label.bold = true;
        label.alignment = alignment;
        label.richText = false;
        return label;
    }

    /// <summary>A widget with a rounded backdrop, its pivot at <paramref name="anchor"/>, kept clear of the window's edges.</summary>
    private static RectTransform Corner(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Action<GameObject> configure) =>
        UIBuilder.Rect(name, parent, size, gameObject =>
        {
            RectTransform rect = gameObject.GetComponent<RectTransform>()!;
            rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
            rect.anchoredPosition = offset + new Vector2(anchor.X == 0 ? Margin : anchor.X == 1 ? -Margin : 0, anchor.Y == 0 ? Margin : anchor.Y == 1 ? -TopMargin : 0);
            Image backdrop = gameObject.AddComponent<Image>();
            backdrop.color = Backdrop;
            backdrop.cornerRadius = 16;
            backdrop.raycastTarget = false;
            configure(gameObject);
        });

    private static void Fading(GameObject widget, bool startShown)
    {
        CanvasGroup group = widget.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        HUDFade fade = widget.AddComponent<HUDFade>();
        fade.group = group;
        fade.startShown = startShown;
    }

    private static void Wire(SceneEvent show, SceneEvent hide, RectTransform widget)
    {
        HUDFade fade = widget.GetComponent<HUDFade>()!;
        show.AddListener(fade, nameof(HUDFade.FadeIn));
        hide.AddListener(fade, nameof(HUDFade.FadeOut));
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition = position;
    }
}
