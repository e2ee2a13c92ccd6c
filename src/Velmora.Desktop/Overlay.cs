using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// The small text overlay with the frame rate, in DejaVu Sans when the system has it. Text goes
/// to raylib as prepared UTF-8 bytes, and the frame-rate text is rewritten only when the number changes, so
/// drawing it allocates nothing.
/// </summary>
public sealed unsafe class Overlay : IDisposable
{

    /// <summary>Glyphs are rasterised once at this size; text drawn at or below it stays sharp.</summary>
    public const int FontLoadSize = 48;

    private static readonly Raylib_cs.Color shadow = new(0, 0, 0, 110);
    private static readonly Raylib_cs.Color ink = new(255, 255, 255, 255);
    private static readonly int[] printableAscii = Enumerable.Range(32, 95).ToArray();
    private static readonly byte[] fpsSuffix = " fps"u8.ToArray();

    private readonly Font regular;
    private readonly bool ownsRegular;
    private readonly byte[] fpsText = new byte[32];
    private int shownFps = -1;

    private Overlay(Font regular, bool ownsRegular)
    {
        this.regular = regular;
        this.ownsRegular = ownsRegular;
    }

    public static Overlay Load()
    {
        (Font regular, bool ownsRegular) = LoadOrDefault(UIFonts.RegularFontPath);
        return new Overlay(regular, ownsRegular);
    }

    public void Draw(int fps)
    {
        if (fps != shownFps)
        {
            WriteFps(fps);
        }
        fixed (byte* rateText = fpsText)
        {
            DrawShadowed(regular, (sbyte*)rateText, new Vector2(16, 12), 22);
        }
    }

    public void Dispose()
    {
        if (ownsRegular)
        {
            UnloadFont(regular);
        }
    }

    private static (Font Font, bool Owned) LoadOrDefault(string path)
    {
        if (File.Exists(path))
        {
            Font font = LoadFontEx(path, FontLoadSize, printableAscii, printableAscii.Length);
            if (IsFontValid(font))
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        // raylib's built-in pixel font is blocky at this size, but it is always there.
        return (GetFontDefault(), false);
    }

    private static void DrawShadowed(Font font, sbyte* text, Vector2 position, float size)
    {
        DrawTextEx(font, text, position + new Vector2(2, 2), size, 1, shadow);
        DrawTextEx(font, text, position, size, 1, ink);
    }

    private void WriteFps(int fps)
    {
        shownFps = fps;
        Span<byte> buffer = fpsText;
        fps.TryFormat(buffer, out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        fpsSuffix.CopyTo(buffer[written..]);
        buffer[written + fpsSuffix.Length] = 0;
    }
}
