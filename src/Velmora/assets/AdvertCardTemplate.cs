/*
 * Builds the object tree of the advert card and wires its parts into an AdvertCard component. Card
 * wraps Build, which fills the root it is given: first the canvas and the component, then
 * backdrop, tag, skip button, product panel, countdown and progress bar. Parts that the component
 * works with later are stored in its fields as they are made, so a new moving part needs both an
 * object here and a field there. Corner places the two elements that hang in the top corners.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Services.Ads;

namespace Velmora.Assets;

/// <summary>
/// The rewarded advert card: a drifting full-screen backdrop that takes every click, an "Advert" tag, a product
/// panel with a bobbing gem, a countdown with a progress bar, and the skip button in the top right corner.
/// It draws above everything but popups.
/// </summary>
public static class AdvertCardTemplate
{
    public const int CanvasSortOrder = 950;
    /// <summary>
    /// Shared by the track and its fill, so a full bar covers the track exactly.
    /// </summary>
    private const float ProgressWidth = 560;

    private static readonly Color gemColor = new(255, 200, 60);
    private static readonly Color panelColor = new(255, 255, 255, 40);
    private static readonly Color trackColor = new(255, 255, 255, 60);
    private static readonly Color tagColor = new(0, 0, 0, 120);
    private static readonly Color skipColor = new(40, 44, 60);

    public static readonly Template Card = new("Advert", Build);

    private static void Build(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortOrder = CanvasSortOrder;
        // Added before the children because the backdrop takes its first color from this component
        // and the later steps fill its fields.
        AdvertCard card = root.AddComponent<AdvertCard>();
        card.background = UIBuilder.Fill("Backdrop", root.Transform, gameObject => gameObject.AddComponent<Image>().color = card.backgroundFrom).GetComponent<Image>();

        RectTransform tag = UIBuilder.Rect("Tag", root.Transform, new Vector2(150, 44), gameObject => gameObject.AddComponent<Image>().color = tagColor);
        Corner(tag, new Vector2(0, 1), new Vector2(24, -24));
        UIBuilder.Label("Text", tag.Transform, new Vector2(150, 44), "Advert", 22);

        card.skip = UIBuilder.Button(AdvertCard.SkipButtonName, root.Transform, new Vector2(190, 56), "", skipColor, 24);
        Corner(card.skip.GetComponent<RectTransform>()!, new Vector2(1, 1), new Vector2(-24, -24));
        // Found by the child name "Label" that the button builder gives its text; if that name
        // changes, the lookup yields null and this line throws.
        card.skipLabel = card.skip.Transform.Find("Label")!.GameObject.GetComponent<Label>();

        RectTransform panel = UIBuilder.Rect("Product", root.Transform, new Vector2(720, 420), gameObject =>
        {
            Image image = gameObject.AddComponent<Image>();
            image.color = panelColor;
            image.cornerRadius = 28;
        });
        panel.anchoredPosition = new Vector2(0, 40);
        UIBuilder.Label("Name", panel.Transform, new Vector2(680, 70), "<b>Gem Rush</b>", 56).GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 150);
        UIBuilder.Label("Tagline", panel.Transform, new Vector2(680, 40), "Jump higher. Shine brighter. Play free today!", 26).GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 96);
        // An empty holder, so the gem's position is relative to it. At 200 high it leaves 110
        // units beyond the gem's own 90 for movement.
        RectTransform stage = UIBuilder.Rect("Stage", panel.Transform, new Vector2(400, 200));
        stage.anchoredPosition = new Vector2(0, -60);
        // A radius of 45 is half the side of 90, which rounds the square into a circle.
        card.gem = UIBuilder.Image("Gem", stage.Transform, new Vector2(90, 90), gemColor, cornerRadius: 45).GetComponent<RectTransform>();

        // Starts empty, like the skip button's text; both labels are kept on the component so they
        // can be written while the card runs.
        card.countdown = UIBuilder.Label("Countdown", root.Transform, new Vector2(600, 44), "", 30);
        card.countdown.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -240);
        RectTransform track = UIBuilder.Image("Progress", root.Transform, new Vector2(ProgressWidth, 14), trackColor, cornerRadius: 7).GetComponent<RectTransform>()!;
        track.anchoredPosition = new Vector2(0, -286);
        card.progressFill = UIBuilder.Image("Fill", track.Transform, new Vector2(ProgressWidth, 14), Color.White, cornerRadius: 7).GetComponent<RectTransform>();
        // Anchors and pivot sit at the middle of the track's left edge, so a change of width moves
        // only the right end and the bar fills from left to right.
        card.progressFill!.anchorMin = new Vector2(0, 0.5f);
        card.progressFill.anchorMax = new Vector2(0, 0.5f);
        card.progressFill.pivot = new Vector2(0, 0.5f);
    }

    /// <summary>
    /// Using one point for both anchors and the pivot pins that corner of the element to the same
    /// corner of its parent. With (1, 1) and (-24, -24), the top right corner lies 24 units in from
    /// the right and 24 down from the top.
    /// </summary>
    private static void Corner(RectTransform rect, Vector2 anchor, Vector2 offset)
    {
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.anchoredPosition = offset;
    }
}
