using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>
/// The overlap search of <see cref="Canvas.FindRightOffsetAsync"/>, run on a worker over its own copies: it pushes
/// the boxes forward along the path until no segment of it, nor of any path in <see cref="alsoClear"/>, meets
/// them, and writes how far into <see cref="foundPosition"/> (−1 when the path ends first). The segments go into
/// <see cref="rays"/> and <see cref="segmentLengths"/>, sized by <see cref="SegmentCount"/>, so the search makes nothing.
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

    /// <summary>Room for one ray per segment of the path and of <see cref="alsoClear"/>, and for each segment's length.</summary>
    public Ray[] rays;
    public float[] segmentLengths;

    /// <summary>How many segments the path and the other paths have together: the room the job needs for them.</summary>
    public static int SegmentCount(int points, Vector2[][] alsoClear)
    {
        ArgumentNullException.ThrowIfNull(alsoClear);
        int count = Math.Max(0, points - 1);
        foreach (Vector2[] other in alsoClear)
        {
            count += Math.Max(0, other.Length - 1);
        }
        return count;
    }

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
        int segments = AddSegments(points, 0);
        foreach (Vector2[] other in alsoClear)
        {
            segments = AddSegments(other, segments);
        }
        Vector3 step = intervalStep * planeRight;
        float position = startPosition;
        while (true)
        {
            if (position >= length)
            {
                return -1f;
            }
            if (!IsBlocked(segments))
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

    // One ray per segment, from each point towards the next, from index at on. Airborne points are lowered for
    // clearance; the ground line stays where it is.
    private readonly int AddSegments(Vector2[] path, int at)
    {
        for (int i = 0; i + 1 < path.Length; i++)
        {
            Vector3 from = ToWorld(path[i]);
            Vector3 to = ToWorld(path[i + 1]);
            rays[at] = new Ray(from, to - from);
            segmentLengths[at] = Vector3.Distance(from, to);
            at++;
        }
        return at;
    }

    private readonly Vector3 ToWorld(Vector2 point)
    {
        Vector3 world = origin + (point.X * planeRight) + (point.Y * planeUp);
        return MathF.Abs(point.Y) > GroundTolerance ? world + (verticalOffset * Vector3.UnitY) : world;
    }

    private readonly bool IsBlocked(int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            foreach (Bounds box in bounds)
            {
                if (box.IntersectRay(rays[i], out float distance) && distance <= segmentLengths[i])
                {
                    return true;
                }
            }
        }
        return false;
    }
}
