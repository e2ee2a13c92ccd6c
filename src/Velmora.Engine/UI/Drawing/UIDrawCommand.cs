using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// One thing to draw, in window pixels from the upper-left corner. Draw it clipped to <see cref="Clip"/>
/// (a scissor rectangle), in list order, after the 3D pass. Two commands are equal when they draw the same, text
/// compared by its characters.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    ScreenRect Rect,
    Color Color,
    ScreenRect Clip,
    float CornerRadius = 0,
    float LineWidth = 0,
    ReadOnlyMemory<char> Text = default,
    float FontSize = 0,
    bool Bold = false)
{
    /// <summary>Whether the clip rectangle cuts into the drawn rectangle (otherwise no scissor is needed).</summary>
    public bool NeedsClip => Clip.X > Rect.X || Clip.Y > Rect.Y || Clip.Right < Rect.Right || Clip.Bottom < Rect.Bottom;

    public bool Equals(UIDrawCommand other) =>
        Kind == other.Kind && Rect == other.Rect && Color == other.Color && Clip == other.Clip && CornerRadius == other.CornerRadius
        && LineWidth == other.LineWidth && FontSize == other.FontSize && Bold == other.Bold && Text.Span.SequenceEqual(other.Text.Span);

    public override int GetHashCode() => HashCode.Combine(Kind, Rect, Color, Clip, FontSize, Bold, string.GetHashCode(Text.Span));
}
