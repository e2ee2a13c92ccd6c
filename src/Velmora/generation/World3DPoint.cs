using System.Numerics;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>A special point of a canvas placed in the world.</summary>
public struct World3DPoint(Vector3 worldPosition, PointType type)
{
    public Vector3 worldPosition = worldPosition;
    public PointType type = type;
}
