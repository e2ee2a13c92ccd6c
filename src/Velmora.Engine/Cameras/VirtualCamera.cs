using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Cameras;

/// <summary>
/// A virtual camera that films from its own placement, moved by its <see cref="FollowOffsetBody"/> (when it has
/// one and a follow target) and turned towards its look-at target. Targets are read where they are drawn, so a
/// camera following an interpolated body moves smoothly at any display rate. The camera's object is moved to
/// the state it computes.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase, IWorldShiftReceiver
{
    public Transform? lookAt;
    public Transform? follow;
    public float fieldOfView = CameraState.DefaultFieldOfView;

    /// <summary>Added to the look-at target's position: the point the camera aims at.</summary>
    public Vector3 lookAtOffset;

    /// <summary>Seconds each axis of the aim point takes to follow the target; 0 aims rigidly.</summary>
    public Vector3 lookAtDamping;

    private CameraState state = CameraState.Default;
    private Vector3 aimPoint;

    public override CameraState State => state;

    public override Transform? LookAt
    {
        get => ResolveLookAt(lookAt);
        set => lookAt = value;
    }

    public override Transform? Follow
    {
        get => ResolveFollow(follow);
        set => follow = value;
    }

    public override string Description => Name;

    public override void InternalUpdateCameraState(Vector3 worldUp, float deltaTime)
    {
        bool snap = deltaTime < 0 || !PreviousStateIsValid;
        float step = MathF.Max(0, deltaTime);
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        if (Follow is { } followed && GetComponent<FollowOffsetBody>() is { } body)
        {
            position = body.Track(followed.DrawnPosition, step, snap);
        }
        if (LookAt is { } target)
        {
            Vector3 goal = target.DrawnPosition + lookAtOffset;
            aimPoint = snap ? goal : new Vector3(
                FollowOffsetBody.Damp(aimPoint.X, goal.X, lookAtDamping.X, step),
                FollowOffsetBody.Damp(aimPoint.Y, goal.Y, lookAtDamping.Y, step),
                FollowOffsetBody.Damp(aimPoint.Z, goal.Z, lookAtDamping.Z, step));
            Vector3 direction = aimPoint - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                rotation = Transform.LookRotation(Vector3.Normalize(direction), worldUp);
            }
        }
        state = new CameraState(position, rotation, fieldOfView);
        Transform.SetPositionAndRotation(position, rotation);
        PreviousStateIsValid = true;
    }

    /// <summary>The last state and the eased aim point move with the world, so a blend from this camera starts where it was seen.</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        state = state with { Position = state.Position + offset };
        aimPoint += offset;
    }

    public override void OnTargetObjectWarped(Transform target, Vector3 positionDelta)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ReferenceEquals(target, Follow))
        {
            GetComponent<FollowOffsetBody>()?.OnTargetObjectWarped(positionDelta);
        }
        if (ReferenceEquals(target, LookAt))
        {
            aimPoint += positionDelta;
        }
    }
}
