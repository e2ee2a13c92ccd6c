using Velmora.Engine.Animation;

namespace Velmora.Engine.Cameras;

/// <summary>A blend between two cameras: its style, its length in seconds and, for <see cref="CameraBlendStyle.Custom"/>, its curve.</summary>
public sealed class CameraBlendDefinition
{
    private static readonly AnimationCurve easeInOut = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public CameraBlendStyle style = CameraBlendStyle.EaseInOut;
    public float time = 2f;

    /// <summary>The weight of the incoming camera over the blend's normalised time, for the custom style.</summary>
    public AnimationCurve? customCurve;

    public CameraBlendDefinition()
    {
    }

    public CameraBlendDefinition(CameraBlendStyle style, float time, AnimationCurve? customCurve = null)
    {
        this.style = style;
        this.time = time;
        this.customCurve = customCurve;
    }

    /// <summary>The blend's length: 0 for a cut, for a blend of no time, and for a custom blend without a curve.</summary>
    public float BlendTime => style == CameraBlendStyle.Cut || (style == CameraBlendStyle.Custom && customCurve is null) ? 0 : MathF.Max(0, time);

    /// <summary>The incoming camera's weight at normalised time <paramref name="t"/> (clamped to 0…1).</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => easeInOut.Evaluate(t),
            CameraBlendStyle.Custom when customCurve is not null => Math.Clamp(customCurve.Evaluate(t), 0, 1),
            _ => 1,
        };
    }
}
