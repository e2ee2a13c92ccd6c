using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>Keeps a two-point world-space line between two objects, e.g. the character and its shadow on the ground.</summary>
public sealed class PositionGroundLineController : Behaviour
{
    public LineRenderer? line;
    public GameObject? start;
    public GameObject? end;

    protected override void OnEnable()
    {
        if (line is null)
        {
            return;
        }
        line.useWorldSpace = true;
        while (line.points.Count < 2)
        {
            line.points.Add(default);
        }
        if (line.points.Count > 2)
        {
            line.points.RemoveRange(2, line.points.Count - 2);
        }
    }

    protected override void Update()
    {
        if (line is null || line.points.Count < 2)
        {
            return;
        }
        if (start is { IsDestroyed: false })
        {
            line.points[0] = start.Transform.Position;
        }
        if (end is { IsDestroyed: false })
        {
            line.points[1] = end.Transform.Position;
        }
    }
}
