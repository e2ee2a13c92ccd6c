using Velmora.Engine.Animation;
using Velmora.Engine.Timing;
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

    public override async Task BlendOut()
    {
        (RectTransform upper, RectTransform lower) = Panels();
        state = State.BlendingOut;
        upper.GameObject.SetActive(true);
        lower.GameObject.SetActive(true);
        var lowerTween = Tween.AnchoredY(lower, 0, duration, animationCurve, TimeKind.Real);
        var upperTween = Tween.AnchoredY(upper, 0, duration, animationCurve, TimeKind.Real);
        using (StopWithSequences(lowerTween, upperTween))
        {
            await upperTween;
        }
        state = State.BlendedOut;
    }

    public override async Task BlendIn()
    {
        (RectTransform upper, RectTransform lower) = Panels();
        state = State.BlendingIn;
        upper.GameObject.SetActive(true);
        lower.GameObject.SetActive(true);
        // Cover the screen at once before uncovering it, whatever the panels were doing.
        lower.anchoredPosition.Y = 0;
        upper.anchoredPosition.Y = 0;
        var lowerTween = Tween.AnchoredY(lower, -lower.Height, duration, animationCurve, TimeKind.Real);
        var upperTween = Tween.AnchoredY(upper, upper.Height, duration, animationCurve, TimeKind.Real);
        using (StopWithSequences(lowerTween, upperTween))
        {
            await upperTween;
        }
        upper.GameObject.SetActive(false);
        lower.GameObject.SetActive(false);
        state = State.BlendedIn;
    }

    private (RectTransform Top, RectTransform Bottom) Panels() =>
        top is not null && bottom is not null
            ? (top, bottom)
            : throw new InvalidOperationException($"The clip transition '{GameObject.Name}' needs both its top and bottom panels.");
}
