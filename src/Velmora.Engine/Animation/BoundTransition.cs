namespace Velmora.Engine.Animation;

/// <summary>A transition with its states and parameters resolved to indices; <see cref="from"/> is -1 for any state.</summary>
internal sealed class BoundTransition(int from, int to, BoundCondition[] conditions, bool hasExitTime, float exitTime, float duration)
{
    public readonly int from = from;
    public readonly int to = to;
    public readonly BoundCondition[] conditions = conditions;
    public readonly bool hasExitTime = hasExitTime;
    public readonly float exitTime = exitTime;
    public readonly float duration = duration;
}
