using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.UI.Transitions;

/// <summary>
/// Two half-screen panels that slide in from the top and bottom edges to meet in the middle, and apart again.
/// At rest, <see cref="top"/> sits its own height above the centre and <see cref="bottom"/> its height below.
/// </summary>
public sealed class ScreenHalfClipTransition : BaseTransition
{
    public State state = State.BlendedIn;
    public RectTransform? top;
    public RectTransform? bottom;

    public override State State => state;

    // X follows the top panel's height, Y the bottom panel's.
    protected override void BeginBlend(Blend blend)
    {
        (RectTransform upper, RectTransform lower) = Panels();
        state = blend.Cover ? State.BlendingOut : State.BlendingIn;
        upper.GameObject.SetActive(true);
        lower.GameObject.SetActive(true);
        if (!blend.Cover)
        {
            // Cover the screen at once before uncovering it, whatever the panels were doing.
            lower.anchoredPosition.Y = 0;
            upper.anchoredPosition.Y = 0;
        }
        blend.From = new Vector2(upper.anchoredPosition.Y, lower.anchoredPosition.Y);
        blend.To = blend.Cover ? Vector2.Zero : new Vector2(upper.Height, -lower.Height);
    }

    protected override void ApplyBlend(Blend blend, float t)
    {
        (RectTransform upper, RectTransform lower) = Panels();
        var at = Vector2.Lerp(blend.From, blend.To, animationCurve.Evaluate(t));
        upper.anchoredPosition.Y = at.X;
        lower.anchoredPosition.Y = at.Y;
    }

    protected override void EndBlend(Blend blend)
    {
        if (blend.Cover)
        {
            state = State.BlendedOut;
            return;
        }
        (RectTransform upper, RectTransform lower) = Panels();
        upper.GameObject.SetActive(false);
        lower.GameObject.SetActive(false);
        state = State.BlendedIn;
    }

    private (RectTransform Top, RectTransform Bottom) Panels() =>
        top is not null && bottom is not null
            ? (top, bottom)
            : throw new InvalidOperationException($"The clip transition '{GameObject.Name}' needs both its top and bottom panels.");
}
