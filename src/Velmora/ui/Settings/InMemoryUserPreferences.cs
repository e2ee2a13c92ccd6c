namespace Velmora.Services;

/// <summary>The settings the settings screen edits, kept in memory until the stored user preferences take over.</summary>
public sealed class InMemoryUserPreferences
{
    public bool HighFramerate { get; set; }
}
