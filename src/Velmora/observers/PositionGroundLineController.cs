/*
 * Enabling prepares the line, and each update prepares it again before copying the two objects'
 * positions into its points, so a line assigned or resized later still works.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>Keeps a two-point world-space line between two objects, e.g. the character and its shadow on the ground.</summary>
public sealed class PositionGroundLineController : Behaviour
{
    public LineRenderer? line;
    public GameObject? start;
    public GameObject? end;

    protected override void OnEnable() => TwoWorldPoints();

    protected override void Update()
    {
        if (!TwoWorldPoints())
        {
            return;
        }
        // Each end is checked separately: a missing or destroyed object leaves its point at the
        // last written position.
        if (start is { IsDestroyed: false })
        {
            line!.points[0] = start.Transform.Position;
        }
        if (end is { IsDestroyed: false })
        {
            line!.points[1] = end.Transform.Position;
        }
    }

    private bool TwoWorldPoints()
    {
        if (line is null || line.IsDestroyed)
        {
            return false;
        }
        line.useWorldSpace = true;
        // Exactly two points keep indexes 0 and 1 valid in Update.
        if (line.points.Count != 2)
        {
            line.SetPoints([default, default]);
        }
        return true;
    }
}
