using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// The standard popup: a dimmed full-window backdrop that takes every click below it, and a centred panel with a
/// wrapped message and one or more buttons, side by side or one above the other. Button texts wrap too, and what
/// still does not fit (a long address has no place to break) is clipped to its button, and everything to the panel.
/// </summary>
public static class PopupTemplates
{
    public const float PanelWidth = 760;
    public const float ButtonHeight = 72;

    public static readonly Color BackdropColor = new(0, 0, 0, 150);
    public static readonly Color PanelColor = new(30, 34, 48, 245);
    public static readonly Color PanelRimColor = new(255, 255, 255, 72);
    public static readonly Color ButtonColor = new(86, 146, 236);

    public static Template Create(string name, int buttonCount, bool vertical) =>
        new(name, root => Build(root, buttonCount, vertical));

    private static void Build(GameObject root, int buttonCount, bool vertical)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(buttonCount);
        root.AddComponent<RectTransform>().Stretch();
        Popup popup = root.AddComponent<Popup>();
        popup.group = root.AddComponent<CanvasGroup>();
        UIBuilder.Fill("Backdrop", root.Transform, backdrop => backdrop.AddComponent<Image>().color = BackdropColor);

        RectTransform panel = UIBuilder.Rect("Panel", root.Transform, new Vector2(PanelWidth, 300), gameObject =>
        {
            Panel background = gameObject.AddComponent<Panel>();
            background.color = PanelColor;
            background.cornerRadius = 20;
            // A faint rim sets the panel apart from dark screens behind the backdrop.
            background.outlineColor = PanelRimColor;
            background.outlineWidth = 2;
            gameObject.AddComponent<RectMask>();
            VerticalLayoutGroup column = gameObject.AddComponent<VerticalLayoutGroup>();
            column.padding = Padding.All(36);
            column.spacing = 28;
            column.controlChildAlong = true;
            gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        });

        Label message = UIBuilder.Label("Message", panel.Transform, new Vector2(PanelWidth - 72, 40), "", 30);
        message.wordWrap = true;
        popup.message = message;

        RectTransform row = UIBuilder.Rect("Buttons", panel.Transform, new Vector2(PanelWidth - 72, ButtonHeight), gameObject =>
        {
            LayoutGroup group = vertical ? gameObject.AddComponent<VerticalLayoutGroup>() : gameObject.AddComponent<HorizontalLayoutGroup>();
            group.spacing = 20;
            group.childAlignment = Alignment.MiddleCenter;
            group.controlChildAlong = vertical;
            group.controlChildAcross = vertical;
            if (vertical)
            {
                gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            }
        });
        float buttonWidth = vertical ? PanelWidth - 72 : (PanelWidth - 72 - (20 * (buttonCount - 1))) / buttonCount;
        for (int i = 0; i < buttonCount; i++)
        {
            Button button = UIBuilder.Button($"Button{i + 1}", row.Transform, new Vector2(buttonWidth, ButtonHeight), "", ButtonColor);
            button.GameObject.AddComponent<RectMask>();
            Label label = button.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
            label.wordWrap = true;
            popup.buttons.Add(button);
            popup.buttonLabels.Add(label);
        }
    }
}
