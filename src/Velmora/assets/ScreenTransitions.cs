using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.UI.Transitions;

namespace Velmora.Assets;

/// <summary>
/// The container's three screen transitions, on a canvas above the rest of the UI: a clip, a slower clip and a
/// fade to black, each with overlays of its own.
/// </summary>
public static class ScreenTransitions
{
    public const int CanvasSortOrder = 500;
    public const float ClipDuration = 0.5f;
    public const float SlowClipDuration = 1f;
    public const float SmoothDuration = 0.5f;

    // Each clip half is taller than half of any window shape, anchored at the centre line and resting off-screen.
    private const float HalfHeight = 1000;

    private static readonly Color panelColor = new(16, 18, 26);

    /// <summary>Builds the transitions below <paramref name="parent"/> and puts them into <paramref name="dependencies"/>.</summary>
    public static void Build(Transform parent, ServiceContainerDependencies dependencies)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(dependencies);
        RectTransform root = UIBuilder.Fill("ScreenTransitions", parent, gameObject => gameObject.AddComponent<Canvas>().sortOrder = CanvasSortOrder);
        dependencies.smoothTransition = Smooth(root.Transform);
        dependencies.clipTransition = Clip("ClipTransition", root.Transform, ClipDuration);
        dependencies.slowClipTransition = Clip("SlowClipTransition", root.Transform, SlowClipDuration);
    }

    private static SmoothFadeInTransition Smooth(Transform parent)
    {
        RectTransform holder = UIBuilder.Fill("SmoothTransition", parent);
        Image image = UIBuilder.Image("Fade", holder.Transform, Vector2.Zero, Color.Black.WithAlpha(0));
        image.GetComponent<RectTransform>()!.Stretch();
        // The fade covers the menu's camera switches, a second of every few: the menu's buttons stay pressable
        // through it. The clips, which cover scene reloads, do take the pointer.
        image.raycastTarget = false;
        image.GameObject.SetActive(false);
        SmoothFadeInTransition fade = holder.GameObject.AddComponent<SmoothFadeInTransition>();
        fade.imageToBlend = image;
        fade.duration = SmoothDuration;
        return fade;
    }

    private static ScreenHalfClipTransition Clip(string name, Transform parent, float duration)
    {
        RectTransform holder = UIBuilder.Fill(name, parent);
        ScreenHalfClipTransition clip = holder.GameObject.AddComponent<ScreenHalfClipTransition>();
        clip.top = Half("Top", holder.Transform, pivotY: 0, restY: 1);
        clip.bottom = Half("Bottom", holder.Transform, pivotY: 1, restY: -1);
        clip.duration = duration;
        return clip;
    }

    private static RectTransform Half(string name, Transform parent, float pivotY, float restY)
    {
        RectTransform half = UIBuilder.Rect(name, parent, Vector2.Zero, gameObject => gameObject.AddComponent<Image>().color = panelColor);
        half.anchorMin = new Vector2(0, 0.5f);
        half.anchorMax = new Vector2(1, 0.5f);
        half.pivot = new Vector2(0.5f, pivotY);
        half.sizeDelta = new Vector2(0, HalfHeight);
        half.anchoredPosition = new Vector2(0, restY * HalfHeight);
        half.GameObject.SetActive(false);
        return half;
    }
}
