using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// The billboard icons and the particle dot, drawn once at start-up into one texture so every billboard of a
/// frame goes out in a single batch. Shapes are white with a dark rim, so a tint colours them and the rim stays
/// readable against the sky; they are drawn four times too large and scaled down, which smooths their edges.
/// </summary>
public sealed class IconAtlas : IDisposable
{
    public const int CellSize = 64;

    private const int DrawSize = 256;
    private const int Rim = 12;

    private static readonly Raylib_cs.Color fill = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color shade = new(196, 196, 196, 255);
    private static readonly Raylib_cs.Color rim = new(40, 40, 52, 255);

    private readonly int cellCount;

    private IconAtlas(Texture2D texture, int cellCount)
    {
        Texture = texture;
        this.cellCount = cellCount;
    }

    public Texture2D Texture { get; }

    /// <summary>The cell after the icons: a soft round dot for particles.</summary>
    public int DotCell => cellCount - 1;

    public static IconAtlas Create()
    {
        int icons = Enum.GetValues<SpriteIcon>().Length;
        int cells = icons + 1;
        Image image = GenImageColor(DrawSize * cells, DrawSize, new Raylib_cs.Color(0, 0, 0, 0));
        for (int i = 0; i < icons; i++)
        {
            var origin = new Vector2(i * DrawSize, 0);
            DrawIcon(ref image, (SpriteIcon)i, origin, rim, Rim);
            DrawIcon(ref image, (SpriteIcon)i, origin, fill, 0);
            DrawDetail(ref image, (SpriteIcon)i, origin);
        }
        DrawDot(ref image, new Vector2(icons * DrawSize, 0));
        ImageResize(ref image, CellSize * cells, CellSize);
        Texture2D texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return new IconAtlas(texture, cells);
    }

    /// <summary>Texture coordinates of a cell: left, top, right, bottom.</summary>
    public Vector4 Cell(int index)
    {
        // Half a texel in from each side, so filtering never reaches into the neighbouring cell.
        float texel = 0.5f / (CellSize * cellCount);
        float left = index / (float)cellCount;
        float right = (index + 1) / (float)cellCount;
        return new Vector4(left + texel, 0.5f / CellSize, right - texel, 1f - (0.5f / CellSize));
    }

    public void Dispose() => UnloadTexture(Texture);

    // The rim pass draws the shape again shifted in eight directions, which widens it by the rim on every side.
    private static void DrawIcon(ref Image image, SpriteIcon icon, Vector2 origin, Raylib_cs.Color color, int grow)
    {
        int steps = grow > 0 ? 8 : 1;
        for (int s = 0; s < steps; s++)
        {
            float angle = s * MathF.Tau / 8f;
            Vector2 at = grow > 0 ? origin + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * grow) : origin;
            DrawShape(ref image, icon, at, color);
        }
    }

    private static void DrawShape(ref Image image, SpriteIcon icon, Vector2 o, Raylib_cs.Color color)
    {
        switch (icon)
        {
            case SpriteIcon.UpArrow:
                Triangle(ref image, o + new Vector2(128, 26), o + new Vector2(226, 128), o + new Vector2(30, 128), color);
                Rectangle(ref image, o + new Vector2(90, 124), new Vector2(76, 106), color);
                break;
            case SpriteIcon.DoubleUpArrow:
                Triangle(ref image, o + new Vector2(128, 22), o + new Vector2(222, 108), o + new Vector2(34, 108), color);
                Triangle(ref image, o + new Vector2(128, 112), o + new Vector2(222, 198), o + new Vector2(34, 198), color);
                Rectangle(ref image, o + new Vector2(98, 194), new Vector2(60, 40), color);
                break;
            case SpriteIcon.DownArrow:
                Triangle(ref image, o + new Vector2(128, 230), o + new Vector2(226, 128), o + new Vector2(30, 128), color);
                Rectangle(ref image, o + new Vector2(90, 26), new Vector2(76, 106), color);
                break;
            case SpriteIcon.Coin:
                ImageDrawCircle(ref image, (int)o.X + 128, (int)o.Y + 128, 100, color);
                break;
            default:
                Star(ref image, o + new Vector2(128, 134), 112f, 46f, color);
                break;
        }
    }

    // The coin's raised ring and slot, drawn over its white fill.
    private static void DrawDetail(ref Image image, SpriteIcon icon, Vector2 o)
    {
        if (icon == SpriteIcon.Coin)
        {
            ImageDrawCircle(ref image, (int)o.X + 128, (int)o.Y + 128, 78, shade);
            ImageDrawCircle(ref image, (int)o.X + 128, (int)o.Y + 128, 66, fill);
            Rectangle(ref image, o + new Vector2(114, 76), new Vector2(28, 104), shade);
        }
    }

    private static void DrawDot(ref Image image, Vector2 o)
    {
        // Overlapping discs from the edge inwards, each more opaque: a soft falloff.
        for (int r = 120; r > 0; r -= 6)
        {
            float t = 1f - (r / 120f);
            var color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)MathF.Min(255f, 40f + (400f * t)));
            ImageDrawCircle(ref image, (int)o.X + 128, (int)o.Y + 128, r, color);
        }
    }

    private static void Star(ref Image image, Vector2 center, float outer, float inner, Raylib_cs.Color color)
    {
        for (int i = 0; i < 10; i++)
        {
            Vector2 a = StarPoint(center, i, i % 2 == 0 ? outer : inner);
            Vector2 b = StarPoint(center, i + 1, (i + 1) % 2 == 0 ? outer : inner);
            Triangle(ref image, center, a, b, color);
        }
    }

    private static Vector2 StarPoint(Vector2 center, int index, float radius)
    {
        float angle = (index * MathF.PI / 5f) - (MathF.PI / 2f);
        return center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
    }

    // raylib fills a triangle of one winding only; drawing both windings fills it whichever way it was given.
    private static void Triangle(ref Image image, Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        ImageDrawTriangle(ref image, a, b, c, color);
        ImageDrawTriangle(ref image, a, c, b, color);
    }

    private static void Rectangle(ref Image image, Vector2 position, Vector2 size, Raylib_cs.Color color) =>
        ImageDrawRectangleV(ref image, position, size, color);
}
