using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// One thing to draw, in window pixels from the upper-left corner. Draw it clipped to <see cref="Clip"/>
/// (a scissor rectangle), in list order, after the 3D pass.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    ScreenRect Rect,
    Color Color,
    ScreenRect Clip,
    float CornerRadius = 0,
    float LineWidth = 0,
    string? Text = null,
    float FontSize = 0,
    bool Bold = false)
{
    /// <summary>Whether the clip rectangle cuts into the drawn rectangle (otherwise no scissor is needed).</summary>
    public bool NeedsClip => Clip.X > Rect.X || Clip.Y > Rect.Y || Clip.Right < Rect.Right || Clip.Bottom < Rect.Bottom;
}
