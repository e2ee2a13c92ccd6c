namespace Velmora.Engine.Physics;

/// <summary>How a rigidbody finds contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>At the end of each step only: a fast body can sink deep into, or pass through, what it meets in one step.</summary>
    Discrete = 0,

    /// <summary>
    /// Also along the step's motion: contacts are found before the shapes meet, so a fast body stops at a surface
    /// instead of sinking into it. Costs more; meant for the few fast movers.
    /// </summary>
    Continuous = 1,
}
