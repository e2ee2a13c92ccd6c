using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly SearchBufferPool searchBuffers;

    public Canvas(Vector3 planeUp, Vector3 planeRight)
        : this(planeUp, planeRight, new SearchBufferPool())
    {
    }

    /// <summary>A canvas whose searches take their arrays from <paramref name="searchBuffers"/>, shared with other canvases.</summary>
    internal Canvas(Vector3 planeUp, Vector3 planeRight, SearchBufferPool searchBuffers)
    {
        this.planeUp = Vector3.Normalize(planeUp);
        this.planeRight = Vector3.Normalize(planeRight);
        this.searchBuffers = searchBuffers;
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
            world[i] = WorldPointForOrigin(origin, i);
        }
        return world;
    }

    /// <summary>The world point of the path's point at <paramref name="index"/>, as <see cref="WorldPointsForOrigin"/> maps it.</summary>
    public Vector3 WorldPointForOrigin(Vector3 origin, int index) => ToWorld(origin, points[index]);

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
        SearchBuffers buffers = searchBuffers.Take();
        buffers.CopyPaths(points, alsoClear);
        Vector3 offset = canvasOrigin - objectToPlace.Transform.Position;
        Vector3 shift = offset + (startPosition * planeRight);
        Bounds[] boxes = buffers.CollectBoxes(objectToPlace, ignoreTriggers);
        for (int i = 0; i < boxes.Length; i++)
        {
            Bounds bounds = boxes[i];
            boxes[i] = new Bounds(bounds.Center + shift, bounds.Size + (2f * padding * planeRight));
        }
        var job = new FindPositionJob
        {
            points = buffers.points,
            planeRight = planeRight,
            planeUp = planeUp,
            origin = canvasOrigin,
            verticalOffset = verticalOffset,
            bounds = boxes,
            foundPosition = buffers.foundPosition,
            intervalStep = stepInterval,
            startPosition = startPosition,
            alsoClear = buffers.alsoClear,
            rays = buffers.rays,
            segmentLengths = buffers.segmentLengths,
        };
        double started = time.RealtimeSinceStartup;
        // Cancelled, the job may still be running on a worker: its arrays are not taken back.
        await objectToPlace.Host.Jobs.Schedule(job, objectToPlace, cancellationToken);
        float found = buffers.foundPosition[0];
        searchBuffers.GiveBack(buffers);
        Log.Info(CultureInfo.InvariantCulture, $"Finding position duration: {time.RealtimeSinceStartup - started}");
        return found;
    }

    private Vector3 ToWorld(Vector3 origin, Vector2 point) => origin + (point.X * planeRight) + (point.Y * planeUp);

    /// <summary>
    /// The arrays of searches whose jobs are done, for the next searches of the canvases that share the pool (on
    /// their host's main thread, one search at a time per canvas).
    /// </summary>
    internal sealed class SearchBufferPool
    {
        private readonly Stack<SearchBuffers> spares = new();

        /// <summary>A finished search's arrays, or new ones when every search's are still out.</summary>
        public SearchBuffers Take() => spares.Count > 0 ? spares.Pop() : new SearchBuffers();

        public void GiveBack(SearchBuffers buffers) => spares.Push(buffers);
    }

    /// <summary>
    /// The arrays a search hands its job: copies of the paths, the boxes, room for the segments and the result.
    /// Reused by later searches once the job is done with them, the paths copied afresh (into new arrays when
    /// another canvas has another number of points).
    /// </summary>
    internal sealed class SearchBuffers
    {
        public readonly float[] foundPosition = new float[1];
        public Vector2[] points = [];
        public Vector2[][] alsoClear = [];
        public Ray[] rays = [];
        public float[] segmentLengths = [];
        private readonly List<Collider> colliders = [];
        private readonly Dictionary<int, Bounds[]> boxesByCount = [];

        public void CopyPaths(List<Vector2> canvasPoints, IReadOnlyList<Canvas>? others)
        {
            points = Copy(canvasPoints, points);
            int count = others?.Count ?? 0;
            if (alsoClear.Length != count)
            {
                alsoClear = new Vector2[count][];
            }
            for (int i = 0; i < count; i++)
            {
                alsoClear[i] = Copy(others![i].points, alsoClear[i]);
            }
            int segments = FindPositionJob.SegmentCount(points.Length, alsoClear);
            if (rays.Length < segments)
            {
                rays = new Ray[segments];
                segmentLengths = new float[segments];
            }
        }

        /// <summary>The world boxes of the object's colliders and its children's, in the order the object lists them.</summary>
        public Bounds[] CollectBoxes(GameObject objectToPlace, bool ignoreTriggers)
        {
            colliders.Clear();
            objectToPlace.CollectInChildren(colliders);
            int count = 0;
            foreach (Collider collider in colliders)
            {
                count += ignoreTriggers && collider.isTrigger ? 0 : 1;
            }
            if (!boxesByCount.TryGetValue(count, out Bounds[]? boxes))
            {
                boxes = new Bounds[count];
                boxesByCount[count] = boxes;
            }
            int at = 0;
            foreach (Collider collider in colliders)
            {
                if (!(ignoreTriggers && collider.isTrigger))
                {
                    boxes[at++] = collider.Bounds;
                }
            }
            colliders.Clear();
            return boxes;
        }

        private static Vector2[] Copy(List<Vector2> from, Vector2[]? into)
        {
            if (into is null || into.Length != from.Count)
            {
                into = new Vector2[from.Count];
            }
            CollectionsMarshal.AsSpan(from).CopyTo(into);
            return into;
        }
    }
}
