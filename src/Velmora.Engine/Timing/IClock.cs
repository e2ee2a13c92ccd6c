namespace Velmora.Engine.Timing;

/// <summary>The source of real time for a game loop.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }
}
