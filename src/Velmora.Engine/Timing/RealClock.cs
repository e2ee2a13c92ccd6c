using System.Diagnostics;

namespace Velmora.Engine.Timing;

/// <summary>Wall-clock time from the high-resolution timer; the one place the engine reads it.</summary>
public sealed class RealClock : IClock
{
#pragma warning disable RS0030 // the real clock is where wall time enters the engine
    private readonly long origin = Stopwatch.GetTimestamp();

    public DateTimeOffset Origin { get; } = DateTimeOffset.UtcNow;

    public double Now => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
}
