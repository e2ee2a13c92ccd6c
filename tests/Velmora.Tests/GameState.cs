namespace Velmora.Tests;

/// <summary>
/// The same one-at-a-time collection and reset as <see cref="ProcessStatics"/>: two collections would run side by
/// side and race on the statics that run sessions, rage rungs and the container share.
/// </summary>
public static class GameState
{
    public const string Name = ProcessStatics.Name;

    public static void Reset() => ProcessStatics.Reset();
}
