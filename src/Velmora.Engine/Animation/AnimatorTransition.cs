namespace Velmora.Engine.Animation;

/// <summary>
/// A move from one state (or from any state, when <see cref="from"/> is empty) to another, taken when every
/// condition holds and, with <see cref="hasExitTime"/>, the source has played at least <see cref="exitTime"/>.
/// Triggers among the conditions are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state name; empty means any state other than the target.</summary>
    public string from = "";

    public string to = "";
    public List<AnimatorCondition> conditions = [];
    public bool hasExitTime;

    /// <summary>Normalised time since entering the source (1 = one full cycle) from which the transition may fire.</summary>
    public float exitTime = 1f;

    /// <summary>Seconds over which root motion blends from the source's to the target's.</summary>
    public float duration;
}
