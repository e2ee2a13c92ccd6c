namespace Velmora.ObstacleSequenceCanvas;

/// <summary>What the player must start at a special point of a canvas.</summary>
public enum PointType
{
    Jump = 0,
    SecondJump = 1,
    Land = 2,
}
