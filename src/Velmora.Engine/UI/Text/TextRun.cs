namespace Velmora.Engine.UI;

/// <summary>A piece of one line of a label in one weight, placed from the line's start, in pixels.</summary>
public readonly record struct TextRun(string Text, bool Bold, int Line, float X, float Width);
