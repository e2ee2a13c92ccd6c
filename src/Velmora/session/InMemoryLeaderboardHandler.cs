namespace Velmora.Services;

/// <summary>
/// A leaderboard kept in memory for this process: every upload is accepted at once and showing the board closes it
/// at once.
/// </summary>
public sealed class InMemoryLeaderboardHandler : ILeaderboardHandler
{
    private readonly List<int> scores = [];

    /// <summary>The uploaded distances, oldest first.</summary>
    public IReadOnlyList<int> Scores => scores;

    public void UploadScores(int meters, Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        scores.Add(meters);
        callback(null);
    }

    public void ShowScores(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback();
    }
}
