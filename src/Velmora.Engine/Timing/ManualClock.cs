namespace Velmora.Engine.Timing;

/// <summary>A clock that moves only when told to, for tests and the headless run.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
