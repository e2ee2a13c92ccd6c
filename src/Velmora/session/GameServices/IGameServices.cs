namespace Velmora.Services;

/// <summary>
/// The game-services back end: the signed-in player, scores reported to leaderboards and the leaderboard view.
/// Every operation answers through its completion exactly once. The local back end keeps everything on this
/// machine; an online one can take its place behind the same operations.
/// </summary>
public interface IGameServices
{
    ILocalPlayer LocalUser { get; }

    /// <summary>Records <paramref name="score"/> for the signed-in player; the completion gets success, or false and the error text.</summary>
    void ReportScore(string leaderboardId, long score, Action<bool, string?> completion);

    /// <summary>Shows the leaderboard; the completion runs once the player has closed it, with an error text or null.</summary>
    void ShowLeaderboardUI(string leaderboardId, TimeScope timeScope, Action<string?> completion);
}
