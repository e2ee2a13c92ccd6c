using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// The small text overlay with the frame rate, in the UI's regular font. Text goes to raylib as prepared UTF-8
/// bytes, and the frame-rate text is rewritten only when the number changes, so drawing it allocates nothing.
/// </summary>
public sealed unsafe class Overlay(UIFonts fonts)
{
    private static readonly Raylib_cs.Color shadow = new(0, 0, 0, 110);
    private static readonly Raylib_cs.Color ink = new(255, 255, 255, 255);
    private static readonly byte[] fpsSuffix = " fps"u8.ToArray();

    private readonly byte[] fpsText = new byte[32];
    private int shownFps = -1;

    public void Draw(int fps)
    {
        if (fps != shownFps)
        {
            WriteFps(fps);
        }
        const float size = 22;
        float spacing = fonts.SpacingFor(bold: false, size);
        fixed (byte* rateText = fpsText)
        {
            var position = new Vector2(16, 12);
            DrawTextEx(fonts.Regular, (sbyte*)rateText, position + new Vector2(2, 2), size, spacing, shadow);
            DrawTextEx(fonts.Regular, (sbyte*)rateText, position, size, spacing, ink);
        }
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
