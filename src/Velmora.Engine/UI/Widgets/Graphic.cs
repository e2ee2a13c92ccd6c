using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>A widget that draws into its object's rectangle; drawn only while enabled and active.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether a pointer over this graphic hits it (and so blocks what is below).</summary>
    public bool raycastTarget = true;

    /// <summary>The button whose hover and press looks tint this graphic, if any.</summary>
    internal Button? TintSource { get; set; }

    public float Alpha
    {
        get => color.A / 255f;
        set => color = color.WithAlpha((byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255));
    }

    internal Color Tinted(Color baseColor, float groupAlpha)
    {
        Color tinted = TintSource is { } button ? ColorMath.Multiply(baseColor, button.CurrentTint) : baseColor;
        return ColorMath.Fade(tinted, groupAlpha);
    }

    internal abstract void Paint(UIPainter painter, ScreenRect rect);
}
