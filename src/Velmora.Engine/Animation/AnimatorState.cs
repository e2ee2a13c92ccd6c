using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>
/// A named animation of a layer: one cycle <see cref="length"/> seconds long at speed 1, looping or holding its
/// last frame, with the root motion it moves its object by and the events it raises along the cycle.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds of one cycle at speed 1; must be positive.</summary>
    public float length = 1f;

    public bool loop = true;

    /// <summary>Playback speed multiplier of this state, on top of the animator's own speed.</summary>
    public float speed = 1f;

    /// <summary>A float parameter that further multiplies the playback speed; empty for none.</summary>
    public string speedParameter = "";

    /// <summary>Root motion in the object's local space, units per second at playback speed 1.</summary>
    public Vector3 rootVelocity;

    /// <summary>A float parameter that scales <see cref="rootVelocity"/>, e.g. a forward amount; empty for none.</summary>
    public string rootVelocityParameter = "";

    public List<AnimationEventMarker> events = [];
}
