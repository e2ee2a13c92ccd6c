namespace Velmora.RageLevels;

/// <summary>One rung of the rage ladder: its index, its progress towards the next rung, and what happens to it.</summary>
public interface IRageLevel
{
    /// <summary>The rung's index in the ladder, 0 for the lowest.</summary>
    int Level { get; }

    float Progress { get; }

    void Enable();

    void Disable();

    /// <summary>The decay brought the progress down to 0.</summary>
    event Action<IRageLevel>? OnReachedZero;

    /// <summary>An increase brought the progress to 1 or more.</summary>
    event Action<IRageLevel>? OnReachedOne;

    /// <summary>The progress rose.</summary>
    event Action<IRageLevel>? OnBump;

    /// <summary>The progress sank by one frame's decay.</summary>
    event Action<IRageLevel>? OnUpdate;
}
