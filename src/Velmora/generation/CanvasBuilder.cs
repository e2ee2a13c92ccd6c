using System.Globalization;
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>
/// Draws the canvas of an obstacle sequence: the jump arc simulated from the character's speed, jump power and
/// gravity, and a random row of elements made from it. One instance serves the whole application.
/// </summary>
public sealed partial class CanvasBuilder
{
    /// <summary>Where a jump is cut when a second jump or a quick landing follows it.</summary>
    private const float CutFraction = 0.7f;

    /// <summary>A dive covers a fifth of its height forward.</summary>
    private const float DiveRunPerHeight = 0.2f;

    public static readonly CanvasConfiguration DefaultConfiguration = new(3, 7,
    [
        new CanvasElement(CanvasElementType.Jump, 1),
        new CanvasElement(CanvasElementType.JumpWithQuickLand, 1),
        new CanvasElement(CanvasElementType.DoubleJump, 1),
        new CanvasElement(CanvasElementType.DoubleJumpWithQuickLand, 1),
    ]);

    /// <summary>The arc of every jump; each build replaces it with the one simulated for its speed.</summary>
    public Stamp jumpStamp = new([new Vector2(0, 0), new Vector2(5, 3), new Vector2(10, 0)], [new Point(Vector2.Zero, PointType.Jump)]);

    // Reused by every build (on the main thread, one at a time): the simulated arc, its thinning, the elements
    // drawn, and the two shapes of quick-landing piece, rewritten for each element.
    private static readonly Point[] jumpPoint = [new Point(Vector2.Zero, PointType.Jump)];

    // The obstacle searches of every canvas built here take their arrays from one pool.
    private readonly Canvas.SearchBufferPool searchBuffers = new();
    private readonly List<Vector2> trajectory = [];
    private readonly List<Vector2> thinned = [];
    private readonly List<CanvasElementType> drawnElements = [];
    private readonly Stamp quickLand = new([Vector2.Zero, Vector2.Zero, Vector2.Zero], []);
    private readonly Stamp quickLandWithLandPoint = new([Vector2.Zero, Vector2.Zero, Vector2.Zero], [new Point(Vector2.Zero, PointType.Land)]);

    public Canvas Build(float charactersVelocity, float charactersJumpPower, float gravityMultiplier, int amounOfAllowedJumps, bool quickLand, float reactionTime)
    {
        SimulateJump(charactersVelocity, charactersJumpPower, gravityMultiplier);
        DefaultConfiguration.GenerateElements(quickLand, amounOfAllowedJumps, drawnElements);
        return Lay(drawnElements, charactersVelocity * reactionTime);
    }

    /// <summary>A build with the elements given instead of drawn.</summary>
    internal Canvas Build(IReadOnlyList<CanvasElementType> elements, float charactersVelocity, float charactersJumpPower, float gravityMultiplier, float reactionTime)
    {
        SimulateJump(charactersVelocity, charactersJumpPower, gravityMultiplier);
        return Lay(elements, charactersVelocity * reactionTime);
    }

    /// <summary>A new canvas with the elements laid one after another from <see cref="jumpStamp"/>, each followed by a run-up of <paramref name="gap"/>.</summary>
    internal Canvas Lay(IReadOnlyList<CanvasElementType> elements, float gap)
    {
        ArgumentNullException.ThrowIfNull(elements);
        // Canvas x runs along the world's forward axis.
        var canvas = new Canvas(Vector3.UnitY, Vector3.UnitZ, searchBuffers);
        // At most two arcs and a quick-landing piece per element, so the path's lists grow once.
        canvas.points.EnsureCapacity(elements.Count * ((2 * jumpStamp.points.Length) + quickLand.points.Length));
        canvas.specialPoints.EnsureCapacity(elements.Count * 3);
        for (int i = 0; i < elements.Count; i++)
        {
            CanvasElementType element = elements[i];
            switch (element)
            {
                case CanvasElementType.Jump:
                    canvas.Add(jumpStamp, 1f, false);
                    canvas.Add(QuickLandStamp(canvas.lastPoint.Y, gap, false), 1f, false);
                    break;
                case CanvasElementType.JumpWithQuickLand:
                    canvas.Add(jumpStamp, CutFraction, false);
                    canvas.Add(QuickLandStamp(canvas.lastPoint.Y, gap, true), 1f, false);
                    break;
                case CanvasElementType.DoubleJump:
                    canvas.Add(jumpStamp, CutFraction, false);
                    canvas.Add(jumpStamp, 1f, true);
                    MarkLastAsSecondJump(canvas);
                    canvas.Add(QuickLandStamp(canvas.lastPoint.Y, gap, false), 1f, false);
                    break;
                case CanvasElementType.DoubleJumpWithQuickLand:
                    canvas.Add(jumpStamp, CutFraction, false);
                    canvas.Add(jumpStamp, CutFraction, true);
                    MarkLastAsSecondJump(canvas);
                    canvas.Add(QuickLandStamp(canvas.lastPoint.Y, gap, true), 1f, false);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(elements), element, "Unknown canvas element.");
            }
        }
        return canvas;
    }

    /// <summary>
    /// Thins a polyline: from each kept point, the following points closer than the minimum are dropped, except the
    /// last point, which always stays, as does the first. A minimum of 0 or less keeps everything.
    /// </summary>
    public static List<Vector2> Reduce(IReadOnlyList<Vector2> points, float minimumDistanceBetweenPoints) =>
        Reduce(points, minimumDistanceBetweenPoints, Vector2.Distance);

    /// <inheritdoc cref="Reduce(IReadOnlyList{Vector2}, float)"/>
    public static List<Vector3> Reduce(IReadOnlyList<Vector3> points, float minimumDistanceBetweenPoints) =>
        Reduce(points, minimumDistanceBetweenPoints, Vector3.Distance);

    /// <summary>
    /// The jump arc from (0, 0), one point per step: each point is the previous one moved by the velocity over the
    /// step, after which the velocity takes the acceleration over the step. The first point below the ground ends
    /// it and is put on the ground.
    /// </summary>
    internal static List<Vector2> Trajectory(Vector2 velocity, Vector2 acceleration, float dt)
    {
        var trajectory = new List<Vector2>();
        Trajectory(velocity, acceleration, dt, trajectory);
        return trajectory;
    }

    /// <summary>The jump arc into <paramref name="trajectory"/>, which is cleared first.</summary>
    private static void Trajectory(Vector2 velocity, Vector2 acceleration, float dt, List<Vector2> trajectory)
    {
        if (!(acceleration.Y < 0f) && !(velocity.Y < 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(acceleration), $"A jump at {velocity} under {acceleration} never comes down.");
        }
        trajectory.Clear();
        trajectory.Add(Vector2.Zero);
        while (trajectory[^1].Y >= 0f)
        {
            trajectory.Add(trajectory[^1] + (velocity * dt));
            velocity += acceleration * dt;
        }
        trajectory[^1] = new Vector2(trajectory[^1].X, 0f);
    }

    /// <summary>
    /// The dive from <paramref name="height"/> and the run-up after it, with a <see cref="PointType.Land"/> point at
    /// its start on the ground line when <paramref name="addSpecialPoints"/>. One of the builder's two pieces,
    /// rewritten: a canvas copies what it adds.
    /// </summary>
    private Stamp QuickLandStamp(float height, float gapAfterLanding, bool addSpecialPoints)
    {
        float diveEnd = DiveRunPerHeight * height;
        Stamp piece = addSpecialPoints ? quickLandWithLandPoint : quickLand;
        piece.points[0] = new Vector2(0f, height);
        piece.points[1] = new Vector2(diveEnd, 0f);
        piece.points[2] = new Vector2(diveEnd + gapAfterLanding, 0f);
        return piece;
    }

    // The arc at this speed under the running host's gravity and fixed step, thinned to about a unit per point.
    private void SimulateJump(float charactersVelocity, float charactersJumpPower, float gravityMultiplier)
    {
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("Building a canvas needs a running engine host.");
        Vector3 gravity = host.Physics.Gravity;
        Trajectory(
            new Vector2(charactersVelocity, charactersJumpPower),
            new Vector2(gravity.X, gravity.Y) * gravityMultiplier,
            host.Time.FixedDeltaTime,
            trajectory);
        Log.Info(CultureInfo.InvariantCulture, $"Canvas builder: velocity{charactersVelocity}");
        Reduce(trajectory, 1f, thinned);
        jumpStamp = new Stamp(thinned, jumpPoint);
    }

    // The second arc brought its own jump point; in the air it is a second jump.
    private static void MarkLastAsSecondJump(Canvas canvas)
    {
        if (canvas.specialPoints.Count == 0)
        {
            return;
        }
        Point point = canvas.specialPoints[^1];
        point.type = PointType.SecondJump;
        canvas.specialPoints[^1] = point;
    }

    /// <summary>The 2D thinning into <paramref name="kept"/>, which is cleared first.</summary>
    internal static void Reduce(List<Vector2> points, float minimumDistanceBetweenPoints, List<Vector2> kept) =>
        Reduce(points, minimumDistanceBetweenPoints, Vector2.Distance, kept);

    /// <summary>The 3D thinning into <paramref name="kept"/>, which is cleared first.</summary>
    internal static void Reduce(List<Vector3> points, float minimumDistanceBetweenPoints, List<Vector3> kept) =>
        Reduce(points, minimumDistanceBetweenPoints, Vector3.Distance, kept);

    private static List<T> Reduce<T>(IReadOnlyList<T> points, float minimumDistanceBetweenPoints, Func<T, T, float> distance)
    {
        ArgumentNullException.ThrowIfNull(points);
        var kept = new List<T>(points.Count);
        Reduce(points, minimumDistanceBetweenPoints, distance, kept);
        return kept;
    }

    private static void Reduce<T>(IReadOnlyList<T> points, float minimumDistanceBetweenPoints, Func<T, T, float> distance, List<T> kept)
    {
        kept.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            if (i == 0 || i == points.Count - 1 || distance(kept[^1], points[i]) >= minimumDistanceBetweenPoints)
            {
                kept.Add(points[i]);
            }
        }
    }
}
