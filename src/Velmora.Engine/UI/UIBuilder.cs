using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Shorthands for building widget trees in templates and scenes. Each one makes a child object, sets its fields
/// and only then activates it, so the widget's lifecycle starts with its fields in place.
/// </summary>
public static class UIBuilder
{
    /// <summary>A root canvas filling the window.</summary>
    public static Canvas Canvas(string name, EngineHost host, int sortOrder = 0)
    {
        var gameObject = new GameObject(name, host);
        gameObject.SetActive(false);
        gameObject.AddComponent<RectTransform>().Stretch();
        Canvas canvas = gameObject.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        gameObject.SetActive(true);
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>; <paramref name="configure"/> runs before activation.</summary>
    public static RectTransform Rect(string name, Transform parent, Action<GameObject>? configure = null)
    {
        var gameObject = new GameObject(name, parent.Host);
        gameObject.SetActive(false);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = gameObject.AddComponent<RectTransform>();
        configure?.Invoke(gameObject);
        gameObject.SetActive(true);
        return rect;
    }

    /// <summary>A rectangle of <paramref name="size"/> anchored at the parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Action<GameObject>? configure = null)
    {
        RectTransform rect = Rect(name, parent, gameObject =>
        {
            gameObject.GetComponent<RectTransform>()!.sizeDelta = size;
            configure?.Invoke(gameObject);
        });
        return rect;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent, Action<GameObject>? configure = null) =>
        Rect(name, parent, gameObject =>
        {
            gameObject.GetComponent<RectTransform>()!.Stretch();
            configure?.Invoke(gameObject);
        });

    public static Image Image(string name, Transform parent, Vector2 size, Color color, float cornerRadius = 0)
    {
        RectTransform rect = Rect(name, parent, size, gameObject =>
        {
            Image image = gameObject.AddComponent<Image>();
            image.color = color;
            image.cornerRadius = cornerRadius;
        });
        return rect.GetComponent<Image>()!;
    }

    public static Label Label(string name, Transform parent, Vector2 size, string text, float fontSize = 24, Alignment alignment = Alignment.MiddleCenter)
    {
        RectTransform rect = Rect(name, parent, size, gameObject =>
        {
            Label label = gameObject.AddComponent<Label>();
            label.text = text;
            label.fontSize = fontSize;
            label.alignment = alignment;
        });
        return rect.GetComponent<Label>()!;
    }

    /// <summary>Tint of a built button at rest: a little below full, so the hover tint can brighten it.</summary>
    public static readonly Color ButtonRestTint = new(215, 215, 215);

    public static readonly Color ButtonPressedTint = new(160, 160, 160);

    /// <summary>
    /// A rounded button with a centred text label child named "Label". <paramref name="color"/> is what it shows
    /// under the pointer; at rest it is a shade darker and pressed darker still, so both reactions show.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 size, string text, Color color, float fontSize = 26)
    {
        RectTransform rect = Rect(name, parent, size, gameObject =>
        {
            Image image = gameObject.AddComponent<Image>();
            image.color = color;
            image.cornerRadius = MathF.Min(14, size.Y / 2);
            Button button = gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.normalColor = ButtonRestTint;
            button.hoverColor = Color.White;
            button.pressedColor = ButtonPressedTint;
            RectTransform caption = Fill("Label", gameObject.Transform, label =>
            {
                Label captionLabel = label.AddComponent<Label>();
                captionLabel.text = text;
                captionLabel.fontSize = fontSize;
                captionLabel.bold = true;
            });
            caption.GameObject.Name = "Label";
        });
        return rect.GetComponent<Button>()!;
    }

    public static Slider Slider(string name, Transform parent, Vector2 size) =>
        Rect(name, parent, size, gameObject => gameObject.AddComponent<Slider>()).GetComponent<Slider>()!;
}
