/*
 * Forwards clock reads and new timers to the scaled-time provider of the current host, which is
 * looked up again on each call; without a current host they throw InvalidOperationException.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Timing;

/// <summary>R3's default time provider: the scaled-time provider of the host the calling code runs under.</summary>
internal sealed class CurrentHostTimeProvider : TimeProvider
{
    public override long TimestampFrequency => Loop.TimestampFrequency;

    public override long GetTimestamp() => Loop.GetTimestamp();

    public override DateTimeOffset GetUtcNow() => Loop.GetUtcNow();

    /// <summary>
    /// The timer belongs to the host current at this call and stays with it if another becomes
    /// current.
    /// </summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Loop.CreateTimer(callback, state, dueTime, period);

    private static LoopTimeProvider Loop => (EngineHost.Current ?? throw NoHost()).ScaledTimeProvider;

    private static InvalidOperationException NoHost() =>
        new("A timed stream without its own time provider needs a running engine host.");
}
