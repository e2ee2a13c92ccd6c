/*
 * Creates tweens for plain values and for common UI properties. The factories all end in Progress,
 * which calls the constructor; the others wrap their setter in a step that turns eased progress
 * into a value between a start and a target. The UI versions read the start value from the element
 * when called, and pass on its host and its GameObject as owner.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Engine.Animation;

public sealed partial class Tween
{
    /// <summary>Calls <paramref name="step"/> every frame with the eased progress, from easing(0) to easing(1).</summary>
    public static Tween Progress(EngineHost host, float duration, Action<float> step, Easing easing = default, TimeKind timeKind = TimeKind.Scaled, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(step);
        return new Tween(host, duration, easing, timeKind, owner, step);
    }

    public static Tween Float(EngineHost host, float from, float to, float duration, Action<float> apply, Easing easing = default, TimeKind timeKind = TimeKind.Scaled, GameObject? owner = null)
    {
        // Checked here because the lambda passed on is never null, so Progress could not catch a
        // missing apply.
        ArgumentNullException.ThrowIfNull(apply);
        // Progress is not clamped, so easing that leaves 0 to 1 overshoots: from 10 to 20, 0.25
        // gives 12.5 and 1.1 gives 21.
        return Progress(host, duration, t => apply(from + ((to - from) * t)), easing, timeKind, owner);
    }

    public static Tween Vector2(EngineHost host, Vector2 from, Vector2 to, float duration, Action<Vector2> apply, Easing easing = default, TimeKind timeKind = TimeKind.Scaled, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(apply);
        // The full type name is needed because Vector2 alone would mean this method here.
        return Progress(host, duration, t => apply(System.Numerics.Vector2.Lerp(from, to, t)), easing, timeKind, owner);
    }

    /// <summary>Moves a rectangle's anchored position.</summary>
    public static Tween AnchoredPosition(RectTransform rect, Vector2 to, float duration, Easing easing = default, TimeKind timeKind = TimeKind.Scaled) =>
        Vector2(rect.Host, rect.anchoredPosition, to, duration, value => rect.anchoredPosition = value, easing, timeKind, rect.GameObject);

    /// <summary>Moves a rectangle's anchored position vertically only.</summary>
    public static Tween AnchoredY(RectTransform rect, float to, float duration, Easing easing = default, TimeKind timeKind = TimeKind.Scaled) =>
        Float(rect.Host, rect.anchoredPosition.Y, to, duration, value => rect.anchoredPosition.Y = value, easing, timeKind, rect.GameObject);

    /// <summary>Fades a graphic's colour alpha, keeping the colour.</summary>
    public static Tween Alpha(Graphic graphic, float to, float duration, Easing easing = default, TimeKind timeKind = TimeKind.Scaled) =>
        Float(graphic.Host, graphic.Alpha, to, duration, value => graphic.Alpha = value, easing, timeKind, graphic.GameObject);

    /// <summary>
    /// The starting alpha is fixed at the call, so later changes to the group do not shift the
    /// range.
    /// </summary>
    public static Tween Alpha(CanvasGroup group, float to, float duration, Easing easing = default, TimeKind timeKind = TimeKind.Scaled) =>
        Float(group.Host, group.alpha, to, duration, value => group.alpha = value, easing, timeKind, group.GameObject);
}
