namespace Velmora.Engine.Platform;

/// <summary>How much processor time background content work (file reads, parsing, hashing, downloads) may take from the rest of the game.</summary>
public enum BackgroundLoadingPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}
