/*
 * An immutable colour value with named presets; changing alpha or blending returns a new colour.
 */
namespace Velmora.Engine.Rendering;

/// <summary>An 8-bit-per-channel colour with alpha.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Gray = new(128, 128, 128);
    public static readonly Color Red = new(220, 50, 47);
    public static readonly Color Green = new(90, 160, 80);
    public static readonly Color Blue = new(38, 139, 210);
    public static readonly Color Yellow = new(250, 200, 40);
    public static readonly Color Orange = new(240, 130, 40);
    public static readonly Color SkyBlue = new(135, 190, 235);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Blends linearly towards <paramref name="other"/>; t is clamped to [0, 1].</summary>
    public Color Lerp(Color other, float t)
    {
        // Without the clamp, a t outside the range could push a channel beyond what a byte holds.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(Mix(R, other.R, t), Mix(G, other.G, t), Mix(B, other.B, t), Mix(A, other.A, t));
    }

    /// <summary>
    /// The subtraction is done in int, so blending downwards works: 200 to 100 at 0.25 gives 175.
    /// Exact halves round to the even number, so 0 to 5 at 0.5 gives 2.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
