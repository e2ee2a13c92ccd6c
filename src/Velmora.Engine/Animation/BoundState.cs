using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>A state with its parameter names resolved to indices and its markers sorted, ready for playback.</summary>
internal sealed class BoundState
{
    public BoundState(AnimatorState source, AnimatorBinding binding)
    {
        name = source.name;
        length = source.length > 0 ? source.length : throw new ArgumentException($"State '{source.name}' needs a positive length.", nameof(source));
        loop = source.loop;
        speed = source.speed;
        speedParameter = binding.ResolveFloat(source.speedParameter, source.name);
        rootVelocity = source.rootVelocity;
        rootVelocityParameter = binding.ResolveFloat(source.rootVelocityParameter, source.name);
        markers = source.events
            .Select(marker => new AnimationEventMarker(marker.name, Math.Clamp(marker.normalizedTime, 0f, 1f)))
            .OrderBy(marker => marker.normalizedTime)
            .ToArray();
    }

    public readonly string name;
    public readonly float length;
    public readonly bool loop;
    public readonly float speed;
    public readonly int speedParameter;
    public readonly Vector3 rootVelocity;
    public readonly int rootVelocityParameter;

    /// <summary>Sorted by time, so the events of one cycle are raised in playback order.</summary>
    public readonly AnimationEventMarker[] markers;
}
