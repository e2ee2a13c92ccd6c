namespace Velmora.Engine.Timing;

/// <summary>A clock that moves only when told to, for tests and the headless run.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>A fixed date, so time stamps in tests and headless runs are the same every time.</summary>
    public DateTimeOffset Origin { get; set; } = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
