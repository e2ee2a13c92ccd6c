/*
 * Turns paint calls into draw commands on one list, in call order. A command takes the Clip in
 * force when it is added, so later changes affect only later commands. Scale and Alpha are held
 * for callers and not multiplied in here.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>What a widget paints with: the draw list, the current clip, group alpha and canvas scale.</summary>
internal sealed class UIPainter(UIDrawList list)
{
    public float Scale { get; set; } = 1;

    public float Alpha { get; set; } = 1;

    public ScreenRect Clip { get; set; } = ScreenRect.Infinite;

    public bool PixelPerfect { get; set; }

    public void FillRect(ScreenRect rect, Color color, float cornerRadius)
    {
        if (Visible(ref rect, color))
        {
            list.Add(new UIDrawCommand(UIDrawKind.FillRect, rect, color, Clip, CornerRadius: cornerRadius));
        }
    }

    public void Outline(ScreenRect rect, Color color, float cornerRadius, float lineWidth)
    {
        if (Visible(ref rect, color))
        {
            list.Add(new UIDrawCommand(UIDrawKind.Outline, rect, color, Clip, CornerRadius: cornerRadius, LineWidth: lineWidth));
        }
    }

    public void Text(ReadOnlySpan<char> text, ScreenRect box, float fontSize, bool bold, Color color)
    {
        if (text.Length > 0 && Visible(ref box, color))
        {
            list.Add(new UIDrawCommand(UIDrawKind.Text, box, color, Clip, Text: list.Keep(text), FontSize: fontSize, Bold: bold));
        }
    }

    /// <summary>
    /// Snaps the caller's rectangle through ref, so the command gets the rounded one; a fully
    /// transparent colour or an empty overlap with Clip drops it.
    /// </summary>
    private bool Visible(ref ScreenRect rect, Color color)
    {
        if (PixelPerfect)
        {
            rect = rect.Rounded();
        }
        // The overlap only decides visibility; the command carries the uncut rectangle and Clip.
        ScreenRect shown = rect.Intersect(Clip);
        return color.A > 0 && shown.Width > 0 && shown.Height > 0;
    }
}
