using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>
/// The overlap search of <see cref="Canvas.FindRightOffsetAsync"/>, run on a worker over its own copies: it pushes
/// the boxes forward along the path until no segment of it meets them, and writes how far into
/// <see cref="foundPosition"/> (−1 when the path ends first).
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

    public readonly void Execute() => foundPosition[0] = Search();

    private readonly float Search()
    {
        if (points.Length < 2)
        {
            return startPosition;
        }
        float length = MathF.Abs(points[0].X - points[^1].X);
        var path = new Vector3[points.Length];
        for (int i = 0; i < path.Length; i++)
        {
            Vector2 point = points[i];
            path[i] = origin + (point.X * planeRight) + (point.Y * planeUp);
            // Airborne points are lowered for clearance; the ground line stays where it is.
            if (MathF.Abs(point.Y) > GroundTolerance)
            {
                path[i] += verticalOffset * Vector3.UnitY;
            }
        }
        var rays = new Ray[path.Length - 1];
        float[] lengths = new float[rays.Length];
        for (int i = 0; i < rays.Length; i++)
        {
            rays[i] = new Ray(path[i], path[i + 1] - path[i]);
            lengths[i] = Vector3.Distance(path[i], path[i + 1]);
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

    private readonly bool IsBlocked(Ray[] rays, float[] lengths)
    {
        for (int i = 0; i < rays.Length; i++)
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
