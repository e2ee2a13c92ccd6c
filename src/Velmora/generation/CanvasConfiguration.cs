using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.ObstacleSequenceCanvas;

/// <summary>How many elements a canvas has (from <see cref="minElements"/> up to, not including, <see cref="maxElements"/>) and which kinds, by weight.</summary>
public sealed class CanvasConfiguration(int minElements, int maxElements, CanvasElement[] elements)
{
    public readonly int minElements = minElements;
    public readonly int maxElements = maxElements;
    public readonly CanvasElement[] elements = elements;

    /// <summary>
    /// Draws the element kinds of one canvas with the running host's seeded random source: quick landings only when
    /// allowed, double jumps only with more than one jump in a row; a count, then that many independent draws by weight.
    /// </summary>
    public List<CanvasElementType> GenerateElements(bool allowQuickLand, int maxAmountOfSubsequentJumps)
    {
        var drawn = new List<CanvasElementType>();
        GenerateElements(allowQuickLand, maxAmountOfSubsequentJumps, drawn);
        return drawn;
    }

    /// <summary>The draw of <see cref="GenerateElements(bool, int)"/> into <paramref name="drawn"/>, which is cleared first.</summary>
    internal void GenerateElements(bool allowQuickLand, int maxAmountOfSubsequentJumps, List<CanvasElementType> drawn)
    {
        GameRandom random = (EngineHost.Current ?? throw new InvalidOperationException("Drawing canvas elements needs a running engine host.")).Random;
        var selector = new WeightedRandomSelector<CanvasElementType>();
        foreach (CanvasElement element in elements)
        {
            if (IsAllowed(element.Type, allowQuickLand, maxAmountOfSubsequentJumps))
            {
                selector.Add(element.Type, element.Probability);
            }
        }
        int count = random.Range(minElements, maxElements);
        Log.Info(CultureInfo.InvariantCulture, $"Randomized elements count: {count}");
        drawn.Clear();
        for (int i = 0; i < count; i++)
        {
            drawn.Add(selector.Draw(random));
        }
    }

    private static bool IsAllowed(CanvasElementType type, bool allowQuickLand, int maxAmountOfSubsequentJumps)
    {
        bool quickLands = type is CanvasElementType.JumpWithQuickLand or CanvasElementType.DoubleJumpWithQuickLand;
        bool doubleJumps = type is CanvasElementType.DoubleJump or CanvasElementType.DoubleJumpWithQuickLand;
        return (!quickLands || allowQuickLand) && (!doubleJumps || maxAmountOfSubsequentJumps > 1);
    }
}
