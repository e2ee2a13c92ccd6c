namespace Velmora.Services;

/// <summary>How the leaderboard view names a board and writes its scores: a title and what follows each number (" m").</summary>
public sealed record LeaderboardLook(string Title, string ScoreSuffix);
