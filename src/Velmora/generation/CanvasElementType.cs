namespace Velmora.ObstacleSequenceCanvas;

/// <summary>One piece of a canvas path: the jumps it makes and how it comes down.</summary>
public enum CanvasElementType
{
    /// <summary>A full jump arc, then the run-up.</summary>
    Jump = 0,

    /// <summary>An arc cut at 70 %, then a quick landing and the run-up.</summary>
    JumpWithQuickLand = 1,

    /// <summary>An arc cut at 70 %, a full second arc from that height, then the landing and run-up.</summary>
    DoubleJump = 2,

    /// <summary>An arc cut at 70 %, a second arc cut at 70 %, then a quick landing and the run-up.</summary>
    DoubleJumpWithQuickLand = 3,
}
