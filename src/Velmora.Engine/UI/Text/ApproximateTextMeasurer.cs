namespace Velmora.Engine.UI;

/// <summary>
/// A font-free measurer for hosts without a window: every glyph is a fixed fraction of the font size wide
/// (narrow punctuation and blanks a little less), so layouts are the same on every machine.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float GlyphWidth = 0.55f;
    public const float BoldGlyphWidth = 0.6f;
    public const float NarrowGlyphWidth = 0.3f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float width = 0;
        foreach (char c in text)
        {
            width += IsNarrow(c) ? NarrowGlyphWidth : bold ? BoldGlyphWidth : GlyphWidth;
        }
        return width * fontSize;
    }

    private static bool IsNarrow(char c) => c is ' ' or '.' or ',' or ':' or ';' or '!' or '\'' or 'i' or 'l' or '|';
}
