namespace Velmora.Engine.Timing;

/// <summary>The source of real time for a game loop.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }

    /// <summary>The calendar time (UTC) at which <see cref="Now"/> was 0: what dates and time stamps count from.</summary>
    DateTimeOffset Origin { get; }
}
