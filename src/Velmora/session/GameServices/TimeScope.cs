namespace Velmora.Services;

/// <summary>Which scores a leaderboard view counts: today's (UTC), the last seven days' or all of them.</summary>
public enum TimeScope
{
    Today = 0,
    Week = 1,
    AllTime = 2,
}
