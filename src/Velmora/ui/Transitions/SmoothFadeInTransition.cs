using Velmora.Engine.Animation;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.UI.Transitions;

/// <summary>Fades a full-screen image's opacity along the curve: up to cover the screen, down to uncover it.</summary>
public sealed class SmoothFadeInTransition : BaseTransition
{
    public State state = State.BlendedIn;
    public Image? imageToBlend;

    public override State State => state;

    public override async Task BlendOut()
    {
        Image image = Image();
        state = State.BlendingOut;
        image.GameObject.SetActive(true);
        Tween fade = Fade(image, t => animationCurve.Evaluate(t));
        using (StopWithSequences(fade))
        {
            await fade;
        }
        state = State.BlendedOut;
    }

    public override async Task BlendIn()
    {
        Image image = Image();
        state = State.BlendingIn;
        image.GameObject.SetActive(true);
        Tween fade = Fade(image, t => animationCurve.Evaluate(1 - t));
        using (StopWithSequences(fade))
        {
            await fade;
        }
        image.GameObject.SetActive(false);
        state = State.BlendedIn;
    }

    // The last step always has t = 1, so a blend ends exactly at the curve's end, even with no duration.
    // Sequences await tweens only, which resume on the host's main thread whoever called the blend.
    private Tween Fade(Image image, Func<float, float> alphaAt) =>
        Tween.Progress(Host, duration, t => image.Alpha = alphaAt(t), Ease.Linear, TimeKind.Real, image.GameObject);

    private Image Image() =>
        imageToBlend ?? throw new InvalidOperationException($"The fade transition '{GameObject.Name}' has no image to blend.");
}
