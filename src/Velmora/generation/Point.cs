using System.Numerics;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>A special point on a canvas: x forward, y up.</summary>
public struct Point(Vector2 position, PointType type)
{
    public Vector2 position = position;
    public PointType type = type;
}
