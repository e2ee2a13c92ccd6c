/*
 * Wraps callback operations so they can be chained as R3 streams. Nothing is called until a stream
 * is subscribed to, and each subscription starts the operation again. All three methods hand their
 * callback's outcome to Answer, which turns it into the stream's ending.
 */
using R3;

namespace Velmora.Services;

/// <summary>The game services' callback operations as single-result streams: one value 0 and completion, or a failure carrying the services' error text.</summary>
public static class GameServicesRxExtensions
{
    public static Observable<int> AuthenticateRx(this ILocalPlayer localUser)
    {
        // Checked when the stream is made, not when it is subscribed to.
        ArgumentNullException.ThrowIfNull(localUser);
        return Observable.Create<int, ILocalPlayer>(localUser, static (observer, user) =>
        {
            user.Authenticate((success, error) => Answer(observer, success, error, "The player could not be signed in."));
            // There is nothing to cancel: disposing the subscription does not stop an operation
            // already started.
            return Disposable.Empty;
        });
    }

    public static Observable<int> ReportScoreWithGlobalIDRx(this IGameServices gameServices, string leaderboardId, long score)
    {
        ArgumentNullException.ThrowIfNull(gameServices);
        return Observable.Create<int, (IGameServices Services, string Id, long Score)>((gameServices, leaderboardId, score), static (observer, state) =>
        {
            state.Services.ReportScore(state.Id, state.Score, (success, error) => Answer(observer, success, error, "The score could not be reported."));
            return Disposable.Empty;
        });
    }

    public static Observable<int> ShowLeaderboardUIWithGlobalIDRx(this IGameServices gameServices, string leaderboardId, TimeScope timeScope)
    {
        ArgumentNullException.ThrowIfNull(gameServices);
        return Observable.Create<int, (IGameServices Services, string Id, TimeScope Scope)>((gameServices, leaderboardId, timeScope), static (observer, state) =>
        {
            // This callback has no success flag, so a null or empty error counts as success, and
            // the fallback text is never needed.
            state.Services.ShowLeaderboardUI(state.Id, state.Scope, error => Answer(observer, string.IsNullOrEmpty(error), error, ""));
            return Disposable.Empty;
        });
    }

    // An answer after the subscription has ended is dropped by the observer.
    private static void Answer(Observer<int> observer, bool success, string? error, string fallback)
    {
        if (success)
        {
            observer.OnNext(0);
            observer.OnCompleted();
            return;
        }
        // The failure travels in the completion result, so it ends the stream and no value is
        // emitted.
        observer.OnCompleted(Result.Failure(new GameServicesException(string.IsNullOrEmpty(error) ? fallback : error)));
    }
}
