namespace Velmora.RageLevels;

/// <summary>A rung whose index and progress its tracker sets.</summary>
public interface IMutableRageLevel : IRageLevel
{
    void SetLevel(int value);

    /// <summary>Stores the progress as given, unclamped, and raises nothing.</summary>
    void SetProgress(float value);
}
