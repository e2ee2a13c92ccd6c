using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// Keeps its line renderer drawing the recent path of a target: a fixed number of points, the oldest dropped as
/// each new one is taken. A jump of the target (a restart) starts the trail afresh.
/// </summary>
public sealed class DemoTrail : Behaviour
{
    public Transform? target;
    public int pointCount = 28;

    /// <summary>Seconds between two points.</summary>
    public float interval = 0.05f;

    /// <summary>Added to the target's position, e.g. to trace the feet rather than the centre.</summary>
    public Vector3 offset;

    public float breakDistance = 5f;

    private LineRenderer line = null!;
    private float sinceLast;

    protected override void Awake() => line = GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();

    protected override void Start() => Reset();

    protected override void Update()
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Vector3 now = target.DrawnPosition + offset;
        List<Vector3> points = line.points;
        if (points.Count != pointCount || Vector3.Distance(points[^1], now) > breakDistance)
        {
            Reset();
            return;
        }
        sinceLast += Host.Time.DeltaTime;
        if (sinceLast >= interval)
        {
            sinceLast = 0;
            // Shift in place: the list keeps its size, so a steady trail allocates nothing.
            for (int i = 0; i < points.Count - 1; i++)
            {
                points[i] = points[i + 1];
            }
        }
        points[^1] = now;
    }

    private void Reset()
    {
        line.useWorldSpace = true;
        line.points.Clear();
        Vector3 at = target is null ? Transform.Position : target.DrawnPosition + offset;
        for (int i = 0; i < pointCount; i++)
        {
            line.points.Add(at);
        }
        sinceLast = 0;
    }
}
