using System.Text;
using Velmora.Engine.UI;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// Measures label text with the fonts the UI is drawn with. Text goes to raylib through one reused UTF-8
/// buffer, so measuring allocates nothing once the buffer has grown to the longest word.
/// </summary>
public sealed unsafe class RaylibTextMeasurer(UIFonts fonts) : ITextMeasurer
{
    private byte[] buffer = new byte[256];

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty)
        {
            return 0;
        }
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed)
        {
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }
        int length = Encoding.UTF8.GetBytes(text, buffer);
        buffer[length] = 0;
        fixed (byte* bytes = buffer)
        {
            return MeasureTextEx(fonts.For(bold), (sbyte*)bytes, fontSize, fonts.SpacingFor(bold, fontSize)).X;
        }
    }
}
