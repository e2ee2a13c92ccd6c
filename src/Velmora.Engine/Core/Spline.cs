using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// A path of straight segments through <see cref="points"/>, given in the object's local coordinates. A normalised
/// position runs along the path by distance: 0 is the first point, 1 the last, 0.5 halfway along its length.
/// </summary>
public sealed class Spline : Component
{
    // Segment lengths of paths up to this many points are measured on the stack.
    private const int StackPoints = 512;

    public List<Vector3> points = [];

    /// <summary>The world position at normalised position <paramref name="t"/>, clamped to [0, 1].</summary>
    public Vector3 EvaluatePosition(float t)
    {
        ThrowIfEmpty();
        Span<float> segments = points.Count <= StackPoints ? stackalloc float[points.Count] : new float[points.Count];
        return Transform.TransformPoint(LocalPosition(t, Measure(segments), segments));
    }

    /// <summary>
    /// The world positions at the normalised positions <paramref name="ts"/>, each as <see cref="EvaluatePosition"/>
    /// gives it, with the path measured once for all of them.
    /// </summary>
    public void EvaluatePositions(ReadOnlySpan<float> ts, Span<Vector3> positions)
    {
        if (positions.Length < ts.Length)
        {
            throw new ArgumentException($"Room for {positions.Length} positions, {ts.Length} asked for.", nameof(positions));
        }
        ThrowIfEmpty();
        Span<float> segments = points.Count <= StackPoints ? stackalloc float[points.Count] : new float[points.Count];
        float total = Measure(segments);
        for (int i = 0; i < ts.Length; i++)
        {
            positions[i] = Transform.TransformPoint(LocalPosition(ts[i], total, segments));
        }
    }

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
        Span<float> segments = points.Count <= StackPoints ? stackalloc float[points.Count] : new float[points.Count];
        float total = Measure(segments);
        float length = 0f;
        Vector3 previous = Transform.TransformPoint(LocalPosition(0f, total, segments));
        for (int i = 1; i <= resolution; i++)
        {
            Vector3 next = Transform.TransformPoint(LocalPosition((float)i / resolution, total, segments));
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    private void ThrowIfEmpty()
    {
        if (points.Count == 0)
        {
            throw new InvalidOperationException($"The spline on '{GameObject.Name}' has no points.");
        }
    }

    // Each segment's length by the index of its end point, and their sum, added up in path order.
    private float Measure(Span<float> segments)
    {
        float total = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            segments[i] = Vector3.Distance(points[i - 1], points[i]);
            total += segments[i];
        }
        return total;
    }

    private Vector3 LocalPosition(float t, float total, ReadOnlySpan<float> segments)
    {
        float left = Math.Clamp(t, 0f, 1f) * total;
        for (int i = 1; i < points.Count; i++)
        {
            float segment = segments[i];
            if (left <= segment && segment > 0f)
            {
                return Vector3.Lerp(points[i - 1], points[i], left / segment);
            }
            left -= segment;
        }
        return points[^1];
    }
}
