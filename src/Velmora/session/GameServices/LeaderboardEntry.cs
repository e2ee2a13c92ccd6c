namespace Velmora.Services;

/// <summary>One reported score: its rank on the board, the player, the score and when it was reported.</summary>
public readonly record struct LeaderboardEntry(int Rank, string PlayerName, long Score, DateTimeOffset ReportedAt);
