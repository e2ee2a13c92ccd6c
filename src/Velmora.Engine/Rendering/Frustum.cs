using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>View-frustum planes and box tests, shared by culling in the renderer and by visibility checks in game code.</summary>
public static class Frustum
{
    public const int PlaneCount = 6;

    /// <summary>
    /// Fills the six planes (left, right, bottom, top, near, far) of a view-projection matrix in System.Numerics
    /// row-vector order; each plane's normal points into the frustum.
    /// </summary>
    public static void CalculatePlanes(Matrix4x4 viewProjection, Span<Plane> planes)
    {
        if (planes.Length < PlaneCount)
        {
            throw new ArgumentException($"Room for {PlaneCount} planes is needed.", nameof(planes));
        }
        Matrix4x4 m = viewProjection;
        planes[0] = Normalize(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        planes[1] = Normalize(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        planes[2] = Normalize(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        planes[3] = Normalize(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        planes[4] = Normalize(m.M13, m.M23, m.M33, m.M43);
        planes[5] = Normalize(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>True when any part of the box may be inside all planes.</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        Vector3 center = bounds.Center;
        Vector3 extents = bounds.Extents;
        foreach (Plane plane in planes)
        {
            Vector3 n = plane.Normal;
            float radius = (extents.X * MathF.Abs(n.X)) + (extents.Y * MathF.Abs(n.Y)) + (extents.Z * MathF.Abs(n.Z));
            if (Vector3.Dot(n, center) + plane.D < -radius)
            {
                return false;
            }
        }
        return true;
    }

    private static Plane Normalize(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));
}
