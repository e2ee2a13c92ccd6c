namespace Velmora.Engine.UI;

/// <summary>
/// A piece of one line of a label in one weight, placed from the line's start, in pixels. Its characters belong
/// to the layout and stay valid until the layout changes.
/// </summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Text, bool Bold, int Line, float X, float Width);
