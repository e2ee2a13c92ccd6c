using R3;
using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>
/// The game's one leaderboard, "DistanceLeaderboard": uploads a run's distance (sign in, report, then show the
/// board until the player closes it) and shows the board. One upload runs at a time: a newer one abandons the
/// running one, whose callback is then never called; its <c>onAbandoned</c> is, so nothing waits on it for ever.
/// </summary>
public sealed class LeaderboardHandler : ILeaderboardHandler
{
    public const string DistanceLeaderboard = "DistanceLeaderboard";
    public const string ReportingErrorLog = "Error in reporting scores: ";

    private readonly IGameServices gameServices;
    private readonly SerialDisposable uploadScoresDisposable = new();

    public LeaderboardHandler(IGameServices gameServices)
    {
        this.gameServices = gameServices ?? throw new ArgumentNullException(nameof(gameServices));
    }

    public void UploadScores(int meters, Action<string?> callback) => UploadScores(meters, callback, static () => { });

    public void UploadScores(int meters, Action<string?> callback, Action onAbandoned)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(onAbandoned);
        bool over = false;
        IDisposable chain = gameServices.LocalUser.AuthenticateRx()
            .SelectMany(_ => gameServices.ReportScoreWithGlobalIDRx(DistanceLeaderboard, meters))
            .SelectMany(_ => gameServices.ShowLeaderboardUIWithGlobalIDRx(DistanceLeaderboard, TimeScope.AllTime))
            .Subscribe(
                _ =>
                {
                    over = true;
                    callback(null);
                },
                result =>
                {
                    if (result.IsFailure && !over)
                    {
                        over = true;
                        Log.Error(ReportingErrorLog + result.Exception);
                        callback(result.Exception.ToString());
                    }
                });
        uploadScoresDisposable.Disposable = Disposable.Combine(chain, Disposable.Create(() =>
        {
            if (!over)
            {
                over = true;
                onAbandoned();
            }
        }));
    }

    public void ShowScores(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        gameServices.ShowLeaderboardUI(DistanceLeaderboard, TimeScope.AllTime, error =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(error);
            }
            callback();
        });
    }
}
