namespace Velmora.Engine.Timing;

/// <summary>
/// Frame timing of one host. Inside fixed steps, <see cref="DeltaTime"/> is the fixed step and
/// <see cref="TimeSinceStartup"/> the fixed-step time, so physics code reads the step it is in.
/// </summary>
public sealed class Time
{
    /// <summary>The fixed step a host starts with.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds covered by this frame (or by this fixed step, inside one).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Real seconds covered by this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started (fixed-step time inside a fixed step).</summary>
    public double TimeSinceStartup => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Real seconds since the host started.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            fixedDeltaTime = value;
        }
    }

    /// <summary>Most fixed steps run in one frame; time beyond them is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Longest real frame the simulation accepts; longer frames (a debugger pause, a hitch) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; private set; }

    /// <summary>
    /// How much of the next fixed step has built up since the last one ran, from 0 to 1: how far this frame is
    /// drawn from the last physics pose towards the next.
    /// </summary>
    public float FixedStepFraction { get; internal set; }

    public long FixedStepCount { get; private set; }

    internal float FrameDeltaTime { get; private set; }

    internal double FrameTime { get; private set; }

    internal double FixedTime { get; private set; }

    /// <summary>Scaled seconds of this frame at full precision, for the fixed-step accumulator.</summary>
    internal double ScaledFrameDelta { get; private set; }

    internal void BeginFrame(double realDelta)
    {
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = (float)realDelta;
        ScaledFrameDelta = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        FrameDeltaTime = (float)ScaledFrameDelta;
        FrameTime += ScaledFrameDelta;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
        FixedTime += fixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
