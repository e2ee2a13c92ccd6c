/*
 * Tints colours by multiplying channels, and fades them through alpha alone.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

internal static class ColorMath
{
    /// <summary>
    /// Division truncates: 128 times 128 gives 64, while 255 leaves the other channel unchanged.
    /// </summary>
    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static Color Fade(Color color, float alpha) =>
        alpha >= 1f ? color : color.WithAlpha((byte)MathF.Round(color.A * Math.Clamp(alpha, 0f, 1f)));
}
