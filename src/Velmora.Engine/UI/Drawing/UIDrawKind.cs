namespace Velmora.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A filled rectangle with rounded corners of <see cref="UIDrawCommand.CornerRadius"/> pixels.</summary>
    FillRect,

    /// <summary>A rectangle's outline, <see cref="UIDrawCommand.LineWidth"/> pixels thick.</summary>
    Outline,

    /// <summary>One run of text, its glyph box's upper-left corner at the rectangle's position.</summary>
    Text,
}
