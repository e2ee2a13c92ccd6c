namespace Velmora.Engine.Timing;

/// <summary>Which clock a wait is measured on: real time ignores the time scale, scaled time follows it.</summary>
public enum TimeKind
{
    Scaled,
    Real,
}
