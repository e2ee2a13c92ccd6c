using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Cameras;

/// <summary>
/// The body of a virtual camera that keeps a fixed world-space offset from its follow target, easing each axis
/// towards it over its damping time (0 follows rigidly).
/// </summary>
public sealed class FollowOffsetBody : Component, IWorldShiftReceiver
{
    public Vector3 followOffset = new(0, 3.4f, -7.5f);

    /// <summary>Seconds each axis takes to close most of the gap to its goal; 0 follows at once.</summary>
    public Vector3 damping;

    private Vector3 position;

    /// <summary>The camera position for a target at <paramref name="target"/>; snapping places it at its goal.</summary>
    public Vector3 Track(Vector3 target, float deltaTime, bool snap)
    {
        Vector3 goal = target + followOffset;
        position = snap ? goal : new Vector3(
            Damp(position.X, goal.X, damping.X, deltaTime),
            Damp(position.Y, goal.Y, damping.Y, deltaTime),
            Damp(position.Z, goal.Z, damping.Z, deltaTime));
        return position;
    }

    /// <summary>Moves the eased position with a target that jumped.</summary>
    public void OnTargetObjectWarped(Vector3 positionDelta) => position += positionDelta;

    /// <summary>The eased position moves with the world, as it would with a target that jumped.</summary>
    public void OnWorldShifted(Vector3 offset) => position += offset;

    /// <summary>Exponential easing, the same whatever the frame rate.</summary>
    internal static float Damp(float from, float to, float seconds, float deltaTime) =>
        seconds <= 0 ? to : from + ((to - from) * (1f - MathF.Exp(-deltaTime / seconds)));
}
