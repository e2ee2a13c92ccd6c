namespace Velmora.Engine.Physics;

/// <summary>How a rigidbody is drawn between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn where the last step left it.</summary>
    None = 0,

    /// <summary>
    /// Drawn between its last two physics poses by the share of a step that has built up since the last one, so
    /// it moves smoothly at any display rate; it is drawn up to one step behind where physics has it.
    /// </summary>
    Interpolate = 1,
}
