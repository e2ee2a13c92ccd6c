namespace Velmora.Services;

/// <summary>The game's distance leaderboard: uploads a run's distance and shows the board.</summary>
public interface ILeaderboardHandler
{
    /// <summary>Uploads the distance in whole metres; <paramref name="callback"/> gets null on success or the error text.</summary>
    void UploadScores(int meters, Action<string?> callback);

    /// <summary>
    /// Uploads as above; when a newer upload abandons this one, <paramref name="callback"/> is never called and
    /// <paramref name="onAbandoned"/> is instead. A handler that never abandons an upload needs no more than the above.
    /// </summary>
    void UploadScores(int meters, Action<string?> callback, Action onAbandoned) => UploadScores(meters, callback);

    /// <summary>Shows the board; <paramref name="callback"/> runs once it is closed.</summary>
    void ShowScores(Action callback);
}
