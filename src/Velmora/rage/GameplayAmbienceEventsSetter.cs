/*
 * Ties one ambience to the run sessions through two subscriptions made in the constructor, one for
 * begins and one for ends.
 */
using R3;
using Velmora.Engine.Audio;
using Velmora.Services;
using Velmora.Utils;

namespace Velmora.RageLevels;

/// <summary>Switches the "running" ambience on when a run begins and off when it ends, for every run of the process.</summary>
public sealed class GameplayAmbienceEventsSetter
{
    public const string RunningAmbience = "running";

    private readonly CompositeDisposable disposeBag = [];

    public GameplayAmbienceEventsSetter(RunSessionManager runSessionManager, AmbienceEvents ambience)
    {
        ArgumentNullException.ThrowIfNull(runSessionManager);
        ArgumentNullException.ThrowIfNull(ambience);
        // Null sessions are dropped here, before either Switch, so a gap between runs leaves the
        // last session's streams subscribed.
        Observable<RunSession> sessions = runSessionManager.CurrentAndNewSession()
            .Where(static session => session is not null)
            .Select(static session => session!);
        // Each new session replaces the previous one's begin stream, so only the latest run can
        // activate the ambience.
        sessions
            .Select(static session => session.OnBeginRx().Debug("GAMEPLAY AMBIENCE: on begin check if disposed"))
            .Switch()
            .Debug("GAMEPLAY AMBIENCE: on begin")
            .Subscribe(ambience, static (_, ambience) => ambience.Activate(RunningAmbience))
            .AddTo(disposeBag);
        // An end counts only while its session is the latest, because Switch drops the stream of a
        // replaced one.
        sessions
            .Select(static session => session.OnEndRx())
            .Switch()
            .Debug("GAMEPLAY AMBIENCE: on end")
            .Subscribe(ambience, static (_, ambience) => ambience.Deactivate(RunningAmbience))
            .AddTo(disposeBag);
    }
}
