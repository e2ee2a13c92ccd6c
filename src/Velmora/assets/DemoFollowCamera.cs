using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Follows a target from behind and above, easing towards it, and looks a little ahead of it. It follows where the
/// target is drawn, so a body drawn between physics steps is followed just as smoothly.
/// </summary>
public sealed class DemoFollowCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 3.4f, -7.5f);

    /// <summary>How far ahead of the target, along +Z, the camera looks.</summary>
    public float lookAhead = 6f;

    /// <summary>Share of the way to the wanted position covered per second (roughly); higher follows tighter.</summary>
    public float sharpness = 6f;

    /// <summary>Beyond this distance the camera jumps straight to its place, as when a run starts over.</summary>
    public float snapDistance = 20f;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Vector3 at = target.DrawnPosition;
        Vector3 goal = at + offset;
        Vector3 position = Transform.Position;
        if (Vector3.Distance(position, goal) > snapDistance)
        {
            position = goal;
        }
        else
        {
            float t = 1f - MathF.Exp(-sharpness * Host.Time.DeltaTime);
            // Height eases more slowly than distance, so jumps read as jumps instead of the world bobbing.
            position = new Vector3(
                position.X + ((goal.X - position.X) * t),
                position.Y + ((goal.Y - position.Y) * t * 0.4f),
                position.Z + ((goal.Z - position.Z) * t));
        }
        Transform.Position = position;
        Vector3 focus = new(at.X, at.Y * 0.5f, at.Z + lookAhead);
        Transform.LookAt(focus, Vector3.UnitY);
    }
}
