namespace Velmora.ObstacleSequenceCanvas;

/// <summary>An element kind with its weight in the draw of a canvas's elements.</summary>
public readonly record struct CanvasElement(CanvasElementType Type, int Probability);
