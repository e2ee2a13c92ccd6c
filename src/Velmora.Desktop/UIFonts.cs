using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// The UI's two faces, DejaVu Sans and its bold, loaded once at the largest size the UI draws so text stays
/// sharp, with raylib's built-in font standing in for a face the system lacks. Drawing and measuring both come
/// here, so a label is laid out with exactly the glyphs it is drawn with.
/// </summary>
public sealed class UIFonts : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size; bilinear filtering keeps smaller text smooth.</summary>
    public const int LoadSize = 64;

    // Latin-1 covers accented names; the rest are the typographic marks a game's texts tend to use.
    private static readonly int[] codepoints =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605,
    ];

    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    private UIFonts(Font regular, bool ownsRegular, Font bold, bool ownsBold)
    {
        Regular = regular;
        this.ownsRegular = ownsRegular;
        Bold = bold;
        this.ownsBold = ownsBold;
    }

    public const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Loads both faces; needs the window's GL context.</summary>
    public static UIFonts Load()
    {
        (Font regular, bool ownsRegular) = LoadOrDefault(RegularFontPath);
        (Font bold, bool ownsBold) = LoadOrDefault(BoldFontPath);
        return new UIFonts(regular, ownsRegular, bold, ownsBold);
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>
    /// Space between glyphs: none for the TrueType faces, whose advances already include it; the pixel font's
    /// glyphs touch without the tenth of the size raylib itself adds for it.
    /// </summary>
    public float SpacingFor(bool bold, float fontSize) => (bold ? ownsBold : ownsRegular) ? 0 : fontSize / 10;

    public void Dispose()
    {
        if (ownsRegular)
        {
            UnloadFont(Regular);
        }
        if (ownsBold)
        {
            UnloadFont(Bold);
        }
    }

    private static (Font Font, bool Owned) LoadOrDefault(string path)
    {
        if (File.Exists(path))
        {
            Font font = LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (IsFontValid(font))
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        return (GetFontDefault(), false);
    }
}
