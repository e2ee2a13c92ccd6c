using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>
/// The overlap search of <see cref="Canvas.FindRightOffsetAsync"/>, run on a worker over its own copies: it pushes
/// the boxes forward along the path until no segment of it, nor of any path in <see cref="alsoClear"/>, meets
/// them, and writes how far into <see cref="foundPosition"/> (−1 when the path ends first).
/// </summary>
public struct FindPositionJob : IJob
{
    private const float GroundTolerance = 0.01f;

    public Vector2[] points;
    public Vector3 planeRight;
    public Vector3 planeUp;
    public Vector3 origin;
    public float verticalOffset;
    public Bounds[] bounds;
    public float[] foundPosition;
    public float intervalStep;
    public float startPosition;

    /// <summary>More paths in the same plane, lowered the same way, that the boxes must keep clear of too; may be empty.</summary>
    public Vector2[][] alsoClear;

    public readonly void Execute() => foundPosition[0] = Search();

    private readonly float Search()
    {
        if (points.Length < 2)
        {
            return startPosition;
        }
        float length = MathF.Abs(points[0].X - points[^1].X);
        // A box standing on the ground must meet the path's ground line whatever the rounding of its bottom and of
        // the ground's height: its bottom reaches the tolerance below it.
        for (int i = 0; i < bounds.Length; i++)
        {
            bounds[i] = Bounds.FromMinMax(bounds[i].Min - (GroundTolerance * planeUp), bounds[i].Max);
        }
        var rays = new List<Ray>();
        var lengths = new List<float>();
        AddSegments(points, rays, lengths);
        foreach (Vector2[] other in alsoClear ?? [])
        {
            AddSegments(other, rays, lengths);
        }
        Vector3 step = intervalStep * planeRight;
        float position = startPosition;
        while (true)
        {
            if (position >= length)
            {
                return -1f;
            }
            if (!IsBlocked(rays, lengths))
            {
                return position;
            }
            for (int i = 0; i < bounds.Length; i++)
            {
                bounds[i] = bounds[i] with { Center = bounds[i].Center + step };
            }
            position += intervalStep;
        }
    }

    // One ray per segment, from each point towards the next. Airborne points are lowered for clearance; the
    // ground line stays where it is.
    private readonly void AddSegments(Vector2[] path, List<Ray> rays, List<float> lengths)
    {
        for (int i = 0; i + 1 < path.Length; i++)
        {
            Vector3 from = ToWorld(path[i]);
            Vector3 to = ToWorld(path[i + 1]);
            rays.Add(new Ray(from, to - from));
            lengths.Add(Vector3.Distance(from, to));
        }
    }

    private readonly Vector3 ToWorld(Vector2 point)
    {
        Vector3 world = origin + (point.X * planeRight) + (point.Y * planeUp);
        return MathF.Abs(point.Y) > GroundTolerance ? world + (verticalOffset * Vector3.UnitY) : world;
    }

    private readonly bool IsBlocked(List<Ray> rays, List<float> lengths)
    {
        for (int i = 0; i < rays.Count; i++)
        {
            foreach (Bounds box in bounds)
            {
                if (box.IntersectRay(rays[i], out float distance) && distance <= lengths[i])
                {
                    return true;
                }
            }
        }
        return false;
    }
}
