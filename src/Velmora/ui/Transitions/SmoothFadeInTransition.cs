/*
 * Supplies the opacity steps that BaseTransition drives: BeginBlend activates the image,
 * ApplyBlend sets its alpha, and EndBlend records the resting state.
 */
using Velmora.Engine.UI;

namespace Velmora.UI.Transitions;

/// <summary>Fades a full-screen image's opacity along the curve: up to cover the screen, down to uncover it.</summary>
public sealed class SmoothFadeInTransition : BaseTransition
{
    public State state = State.BlendedIn;
    public Image? imageToBlend;

    public override State State => state;

    protected override void BeginBlend(Blend blend)
    {
        // Fetched before anything changes, so a missing image throws with the state untouched.
        Image image = Image();
        state = blend.Cover ? State.BlendingOut : State.BlendingIn;
        image.GameObject.SetActive(true);
    }

    /// <summary>
    /// Uncovering reads the curve backwards: at t = 0.25 it evaluates 0.75, while covering
    /// evaluates 0.25.
    /// </summary>
    protected override void ApplyBlend(Blend blend, float t) =>
        Image().Alpha = animationCurve.Evaluate(blend.Cover ? t : 1 - t);

    protected override void EndBlend(Blend blend)
    {
        if (blend.Cover)
        {
            state = State.BlendedOut;
            return;
        }
        Image().GameObject.SetActive(false);
        state = State.BlendedIn;
    }

    private Image Image() =>
        imageToBlend ?? throw new InvalidOperationException($"The fade transition '{GameObject.Name}' has no image to blend.");
}
