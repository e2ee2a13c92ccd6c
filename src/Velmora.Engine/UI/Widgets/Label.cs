using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Text in its rectangle. With <see cref="richText"/>, <c>&lt;b&gt;…&lt;/b&gt;</c> marks bold parts; with
/// <see cref="wordWrap"/>, lines break between words to fit the width. Text that changes often (a counter) is
/// given with <see cref="SetText(ReadOnlySpan{char})"/>, which copies the characters and makes no string.
/// </summary>
public sealed class Label : Graphic
{
    public string text = "";

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 24;
    public bool bold;
    public Alignment alignment = Alignment.MiddleCenter;
    public bool wordWrap;
    public bool richText = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.2f;

    private const int MinimumSetCapacity = 32;

    private char[] setChars = [];
    private int setLength;

    // What text held when SetText last ran: the characters are shown until text is given another string.
    private string? textWhenSet;

    public Label()
    {
        raycastTarget = false;
    }

    public TextLayout Layout { get; } = new();

    /// <summary>What the label shows: the characters last set, or <see cref="text"/> once it holds another string.</summary>
    public ReadOnlySpan<char> ShownText => textWhenSet is not null && ReferenceEquals(text, textWhenSet) ? setChars.AsSpan(0, setLength) : text;

    /// <summary>
    /// Shows <paramref name="value"/> from the label's own buffer, which grows only for a longer text than any
    /// before, so changing the text allocates nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (setChars.Length < value.Length)
        {
            setChars = new char[Math.Max(MinimumSetCapacity, Math.Max(value.Length, setChars.Length * 2))];
        }
        value.CopyTo(setChars);
        setLength = value.Length;
        textWhenSet = text;
    }

    /// <summary>The size the text wants in canvas units, wrapping at <paramref name="width"/> when it wraps.</summary>
    public Vector2 PreferredSize(float width)
    {
        float scale = Host.UI.ScaleOf(this);
        Relayout(scale, width * scale);
        return new Vector2(Layout.NaturalWidth / scale, Layout.LineCount * fontSize * lineSpacing);
    }

    internal override void Paint(UIPainter painter, ScreenRect rect)
    {
        float scale = painter.Scale;
        Relayout(scale, rect.Width);
        float lineHeight = fontSize * lineSpacing * scale;
        float fontPixels = fontSize * scale;
        float blockHeight = Layout.LineCount * lineHeight;
        float top = rect.Y + ((rect.Height - blockHeight) * alignment.Vertical());
        float glyphOffset = (lineHeight - fontPixels) / 2;
        var textColor = Tinted(color, painter.Alpha);
        IReadOnlyList<TextRun> runs = Layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun run = runs[i];
            float left = rect.X + ((rect.Width - Layout.LineWidths[run.Line]) * alignment.Horizontal());
            var box = new ScreenRect(left + run.X, top + (run.Line * lineHeight) + glyphOffset, run.Width, fontPixels);
            painter.Text(run.Text.Span, box, fontPixels, run.Bold, textColor);
        }
    }

    private void Relayout(float scale, float widthPixels) =>
        Layout.Update(ShownText, fontSize * scale, bold, richText, wordWrap ? widthPixels : float.PositiveInfinity, Host.UI.TextMeasurer);
}
