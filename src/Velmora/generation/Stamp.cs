using System.Numerics;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>A piece of canvas path in its own coordinates, starting at x = 0, with the special points it carries.</summary>
public sealed class Stamp
{
    /// <summary>Ordered by increasing x.</summary>
    public Vector2[] points;
    public Point[] specialPoints;

    public Stamp(IReadOnlyList<Vector2> pointsToImport, IReadOnlyList<Point> specialPointsToImport)
    {
        ArgumentNullException.ThrowIfNull(pointsToImport);
        ArgumentNullException.ThrowIfNull(specialPointsToImport);
        // By index: spreading the read-only lists would enumerate them through a boxed enumerator.
        points = new Vector2[pointsToImport.Count];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = pointsToImport[i];
        }
        specialPoints = new Point[specialPointsToImport.Count];
        for (int i = 0; i < specialPoints.Length; i++)
        {
            specialPoints[i] = specialPointsToImport[i];
        }
    }

    /// <summary>
    /// A recorded movement seen in the plane through its first point spanned by the two directions: each point's
    /// distance from the first along right becomes x, along up y. It carries no special points.
    /// </summary>
    public Stamp(IReadOnlyList<Vector3> recordedPoints, Vector3 planeUp, Vector3 planeRight)
    {
        ArgumentNullException.ThrowIfNull(recordedPoints);
        var up = Vector3.Normalize(planeUp);
        var right = Vector3.Normalize(planeRight);
        points = new Vector2[recordedPoints.Count];
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 fromFirst = recordedPoints[i] - recordedPoints[0];
            points[i] = new Vector2(Vector3.Dot(fromFirst, right), Vector3.Dot(fromFirst, up));
        }
        specialPoints = [];
    }
}
