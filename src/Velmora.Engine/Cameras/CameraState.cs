using System.Numerics;

namespace Velmora.Engine.Cameras;

/// <summary>What a virtual camera films from: a world position, a rotation (looking along its +Z) and a vertical field of view.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public const float DefaultFieldOfView = 60f;

    /// <summary>At the origin, looking along +Z.</summary>
    public static CameraState Default { get; } = new(Vector3.Zero, Quaternion.Identity, DefaultFieldOfView);

    /// <summary>The state <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/> (0 gives from, 1 gives to).</summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) =>
        new(Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t), from.FieldOfView + ((to.FieldOfView - from.FieldOfView) * t));
}
