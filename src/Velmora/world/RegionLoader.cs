using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.RegionLoader;

/// <summary>
/// Keeps the regions around its object present: every frame the regions whose box touches its own (faces
/// included) gain its reference, and those it has left lose it. Disabled, it lets go of all of them.
/// </summary>
public sealed class RegionLoader : Behaviour
{
    /// <summary>The full size of the loader's box, centred on its object.</summary>
    public Vector3 extents = new(10f, 10f, 10f);

    private List<Region> lastFrameRegions = [];
    private List<Region> currentFrameRegions = [];

    public IReadOnlyList<Region> CurrentFrameRegions => currentFrameRegions;

    protected override void Update()
    {
        (lastFrameRegions, currentFrameRegions) = (currentFrameRegions, lastFrameRegions);
        currentFrameRegions.Clear();
        var box = new Bounds(Transform.Position, extents);
        List<Region> regions = Region.allRegions;
        for (int i = 0; i < regions.Count; i++)
        {
            if (regions[i].Bounds.Intersects(box))
            {
                currentFrameRegions.Add(regions[i]);
            }
        }
        for (int i = 0; i < currentFrameRegions.Count; i++)
        {
            if (!lastFrameRegions.Contains(currentFrameRegions[i]))
            {
                currentFrameRegions[i].IncreaseRef();
            }
        }
        for (int i = 0; i < lastFrameRegions.Count; i++)
        {
            if (!currentFrameRegions.Contains(lastFrameRegions[i]))
            {
                lastFrameRegions[i].DecreaseRef();
            }
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < currentFrameRegions.Count; i++)
        {
            currentFrameRegions[i].DecreaseRef();
        }
        currentFrameRegions.Clear();
        lastFrameRegions.Clear();
    }
}
