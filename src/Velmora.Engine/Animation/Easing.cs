/*
 * Maps a tween's progress to an eased value, using the curve if there is one and otherwise the
 * formula chosen by the Ease. A default instance has no curve and Ease.Linear, so it returns
 * progress unchanged.
 */
namespace Velmora.Engine.Animation;

/// <summary>How a tween's progress is shaped: a named <see cref="Ease"/> or an <see cref="AnimationCurve"/>.</summary>
public readonly struct Easing
{
    private readonly Ease ease;
    private readonly AnimationCurve? curve;

    public Easing(Ease ease)
    {
        this.ease = ease;
    }

    public Easing(AnimationCurve curve)
    {
        ease = Ease.Linear;
        this.curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public static implicit operator Easing(Ease ease) => new(ease);

    public static implicit operator Easing(AnimationCurve curve) => new(curve);

    public float Evaluate(float t)
    {
        if (curve is not null)
        {
            return curve.Evaluate(t);
        }
        // The in-out cases join two mirrored halves at 0.5: InOutQuad gives 0.125 at 0.25 and
        // 0.875 at 0.75.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - (MathF.Pow((-2 * t) + 2, 3) / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            _ => t,
        };
    }
}
