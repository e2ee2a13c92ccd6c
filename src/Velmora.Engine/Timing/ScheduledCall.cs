using Velmora.Engine.Core;

namespace Velmora.Engine.Timing;

/// <summary>A pending or repeating delayed call. <see cref="Abort"/> ends it; an owner that is destroyed ends it too.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(ScheduledCallKind kind, TimeKind timeKind, GameObject? owner)
    {
        Kind = kind;
        TimeKind = timeKind;
        Owner = owner;
    }

    public bool IsDone { get; private set; }

    public GameObject? Owner { get; }

    internal ScheduledCallKind Kind { get; }

    internal TimeKind TimeKind { get; }

    internal Action? Action { get; init; }

    internal Action<float>? Step { get; init; }

    internal Func<bool>? Condition { get; init; }

    internal double StartTime { get; set; }

    internal double DueTime { get; set; }

    /// <summary>True while the scheduler's lists hold it: from being scheduled until the run after it finished.</summary>
    internal bool Listed { get; set; }

    internal double Interval { get; init; }

    internal long DueFrame { get; init; }

    public void Abort() => IsDone = true;

    internal void Finish() => IsDone = true;

    internal void Rearm(double now, float seconds)
    {
        IsDone = false;
        StartTime = now;
        DueTime = now + Math.Max(0, seconds);
    }

    /// <summary>True when the call should stop before running: aborted, or its owner destroyed.</summary>
    internal bool IsOver => IsDone || (Owner is not null && Owner.IsDestroyed);
}
