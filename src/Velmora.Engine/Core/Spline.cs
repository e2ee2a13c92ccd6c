using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// A path of straight segments through <see cref="points"/>, given in the object's local coordinates. A normalised
/// position runs along the path by distance: 0 is the first point, 1 the last, 0.5 halfway along its length.
/// </summary>
public sealed class Spline : Component
{
    public List<Vector3> points = [];

    /// <summary>The world position at normalised position <paramref name="t"/>, clamped to [0, 1].</summary>
    public Vector3 EvaluatePosition(float t) => Transform.TransformPoint(LocalPosition(t));

    /// <summary>
    /// The path's length measured along <paramref name="resolution"/> equal steps of normalised position, in world
    /// units; a step that spans a corner cuts it, so a coarse resolution comes out short.
    /// </summary>
    public float CalculateLength(int resolution)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(resolution);
        if (points.Count < 2)
        {
            return 0f;
        }
        float length = 0f;
        Vector3 previous = EvaluatePosition(0f);
        for (int i = 1; i <= resolution; i++)
        {
            Vector3 next = EvaluatePosition((float)i / resolution);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    private Vector3 LocalPosition(float t)
    {
        if (points.Count == 0)
        {
            throw new InvalidOperationException($"The spline on '{GameObject.Name}' has no points.");
        }
        float total = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
        }
        float left = Math.Clamp(t, 0f, 1f) * total;
        for (int i = 1; i < points.Count; i++)
        {
            float segment = Vector3.Distance(points[i - 1], points[i]);
            if (left <= segment && segment > 0f)
            {
                return Vector3.Lerp(points[i - 1], points[i], left / segment);
            }
            left -= segment;
        }
        return points[^1];
    }
}
