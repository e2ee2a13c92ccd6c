using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>A polyline of constant width and colour, in world space or in its object's local space.</summary>
public sealed class LineRenderer : Behaviour, IWorldShiftReceiver
{
    public List<Vector3> points = [];
    public float width = 0.1f;
    public Color color = Color.White;

    /// <summary>When false, points are local to the object and move with it.</summary>
    public bool useWorldSpace = true;

    public int PointCount => points.Count;

    /// <summary>A point in world space, whichever space the line is kept in.</summary>
    public Vector3 GetWorldPoint(int index) => useWorldSpace ? points[index] : Transform.TransformPoint(points[index]);

    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        points.Clear();
        foreach (Vector3 point in newPoints)
        {
            points.Add(point);
        }
    }

    /// <summary>World box around the points, widened by the line's half width.</summary>
    public Bounds Bounds
    {
        get
        {
            if (points.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            Vector3 min = GetWorldPoint(0);
            Vector3 max = min;
            for (int i = 1; i < points.Count; i++)
            {
                Vector3 point = GetWorldPoint(i);
                min = Vector3.Min(min, point);
                max = Vector3.Max(max, point);
            }
            var pad = new Vector3(width * 0.5f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    /// <summary>Points kept in world space move with the world; local ones move with the object already.</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        if (!useWorldSpace)
        {
            return;
        }
        for (int i = 0; i < points.Count; i++)
        {
            points[i] += offset;
        }
    }

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
