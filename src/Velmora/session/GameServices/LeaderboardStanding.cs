namespace Velmora.Services;

/// <summary>A board as the view shows it: its best scores, and the local player's best with its rank (null before any score).</summary>
public sealed record LeaderboardStanding(IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? PlayerBest);
