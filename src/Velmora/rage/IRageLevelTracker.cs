namespace Velmora.RageLevels;

/// <summary>The rage ladder of one run: the current rung, the highest reached, and every change of rung.</summary>
public interface IRageLevelTracker
{
    IRageLevel CurrentLevel { get; }

    int HighestReachedLevel { get; }

    /// <summary>Appends a rung, numbered by its place; ignored while the tracker is enabled.</summary>
    void Add(IMutableRageLevel level);

    /// <summary>
    /// (old, new) on every step; (none, rung 0) when the tracker is enabled and (current, none) when it is
    /// disabled.
    /// </summary>
    event Action<IRageLevel?, IRageLevel?>? OnLevelChange;
}
