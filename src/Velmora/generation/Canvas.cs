using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>
/// The path a sequence's jumps draw, as a polyline in a vertical plane (x forward along <see cref="planeRight"/>,
/// y up along <see cref="planeUp"/>), with the special points where the player must act. Built once from stamps.
/// </summary>
public sealed class Canvas
{
    public readonly List<Vector2> points = [];
    public readonly List<Point> specialPoints = [];
    public readonly Vector3 planeUp;
    public readonly Vector3 planeRight;

    public Canvas(Vector3 planeUp, Vector3 planeRight)
    {
        this.planeUp = Vector3.Normalize(planeUp);
        this.planeRight = Vector3.Normalize(planeRight);
    }

#pragma warning disable IDE1006 // the generation code knows it by this name
    /// <summary>The last point of the path; the canvas must not be empty.</summary>
    public Vector2 lastPoint => points.Count > 0 ? points[^1] : throw new InvalidOperationException("The canvas has no points yet.");
#pragma warning restore IDE1006

    /// <summary>
    /// Appends the stamp's points and special points up to fraction <paramref name="t"/> of its x range, placed at the
    /// end of the path; at its height when <paramref name="attachToLastPosition"/>, otherwise on the ground line.
    /// </summary>
    public void Add(Stamp stamp, float t, bool attachToLastPosition)
    {
        ArgumentNullException.ThrowIfNull(stamp);
        if (stamp.points.Length == 0)
        {
            return;
        }
        Vector2 anchor = points.Count == 0
            ? Vector2.Zero
            : new Vector2(lastPoint.X, attachToLastPosition ? lastPoint.Y : 0f);
        float first = stamp.points[0].X;
        float cap = first + ((stamp.points[^1].X - first) * t);
        foreach (Vector2 point in stamp.points)
        {
            if (point.X <= cap)
            {
                points.Add(point + anchor);
            }
        }
        foreach (Point special in stamp.specialPoints)
        {
            if (special.position.X <= cap)
            {
                specialPoints.Add(new Point(special.position + anchor, special.type));
            }
        }
    }

    public Vector3[] WorldPointsForOrigin(Vector3 origin)
    {
        var world = new Vector3[points.Count];
        for (int i = 0; i < world.Length; i++)
        {
            world[i] = ToWorld(origin, points[i]);
        }
        return world;
    }

    public World3DPoint[] WorldSpecialPointsForOrigin(Vector3 origin)
    {
        var world = new World3DPoint[specialPoints.Count];
        for (int i = 0; i < world.Length; i++)
        {
            world[i] = new World3DPoint(ToWorld(origin, specialPoints[i].position), specialPoints[i].type);
        }
        return world;
    }

    /// <summary>
    /// How far forward of <paramref name="startPosition"/>, in steps of <paramref name="stepInterval"/>, the object's
    /// boxes must be pushed from the canvas origin so that no segment of the path cuts them (nor of the paths in
    /// <paramref name="alsoClear"/>, laid from the same origin); −1 when no place fits before the end of the path.
    /// Airborne points are moved by <paramref name="verticalOffset"/> along world up for the test, and the boxes are
    /// lengthened by <paramref name="padding"/> at both ends along the path (the body around the path's line). The
    /// search runs as a worker job over copies and ends cancelled if the object goes first.
    /// </summary>
    public async Task<float> FindRightOffsetAsync(Vector3 canvasOrigin, GameObject objectToPlace, float startPosition, float stepInterval,
        bool ignoreTriggers, float verticalOffset, CancellationToken cancellationToken = default, IReadOnlyList<Canvas>? alsoClear = null, float padding = 0f)
    {
        ArgumentNullException.ThrowIfNull(objectToPlace);
        Time time = objectToPlace.Host.Time;
        Vector3 offset = canvasOrigin - objectToPlace.Transform.Position;
        Vector3 shift = offset + (startPosition * planeRight);
        var boxes = new List<Bounds>();
        foreach (Collider collider in objectToPlace.GetComponentsInChildren<Collider>())
        {
            if (ignoreTriggers && collider.isTrigger)
            {
                continue;
            }
            Bounds bounds = collider.Bounds;
            boxes.Add(new Bounds(bounds.Center + shift, bounds.Size + (2f * padding * planeRight)));
        }
        float[] foundPosition = new float[1];
        var job = new FindPositionJob
        {
            points = [.. points],
            planeRight = planeRight,
            planeUp = planeUp,
            origin = canvasOrigin,
            verticalOffset = verticalOffset,
            bounds = [.. boxes],
            foundPosition = foundPosition,
            intervalStep = stepInterval,
            startPosition = startPosition,
            alsoClear = alsoClear is null ? [] : [.. alsoClear.Select(other => other.points.ToArray())],
        };
        double started = time.RealtimeSinceStartup;
        await objectToPlace.Host.Jobs.Schedule(job, objectToPlace, cancellationToken);
        Log.Info(CultureInfo.InvariantCulture, $"Finding position duration: {time.RealtimeSinceStartup - started}");
        return foundPosition[0];
    }

    private Vector3 ToWorld(Vector3 origin, Vector2 point) => origin + (point.X * planeRight) + (point.Y * planeUp);
}
