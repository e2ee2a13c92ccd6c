/*
 * Derives edges, overlap and pixel snapping from a corner and a size, returning new values.
 */
using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its first corner and its size.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static readonly ScreenRect Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Half-open: points on Right or Bottom are outside, so adjoining rectangles never share one.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public ScreenRect Intersect(ScreenRect other)
    {
        float x = MathF.Max(X, other.X);
        float y = MathF.Max(Y, other.Y);
        float right = MathF.Min(Right, other.Right);
        float bottom = MathF.Min(Bottom, other.Bottom);
        // Clamping gives disjoint rectangles a zero size, not a negative one.
        return new ScreenRect(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    /// <summary>The rectangle with its edges on whole pixels.</summary>
    public ScreenRect Rounded()
    {
        float x = MathF.Round(X);
        float y = MathF.Round(Y);
        // Rounds edges rather than size, so touching rectangles still touch: X 0.6 with Width 1.6
        // spans 1 to 2, width 1.
        return new ScreenRect(x, y, MathF.Round(Right) - x, MathF.Round(Bottom) - y);
    }
}
