namespace Velmora.Engine.Cameras;

/// <summary>How a blend moves from one camera to the next over its time.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the next camera is shown at once.</summary>
    Cut = 0,
    EaseInOut = 1,
    Linear = 2,

    /// <summary>Along the definition's own curve from (0, 0) to (1, 1).</summary>
    Custom = 3,
}
