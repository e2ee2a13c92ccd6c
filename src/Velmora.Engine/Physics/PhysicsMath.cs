using System.Numerics;
using Jitter2.LinearMath;

namespace Velmora.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter's maths types (vectors convert implicitly).</summary>
internal static class PhysicsMath
{
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-6f;
}
