/*
 * Turns the stream of sessions and the bus events into analytics events. Enable subscribes to the
 * session manager; each session goes to HandleSession, which merges its begin and end with four
 * bus events, and Switch drops the previous merge when a new session arrives. The lambdas read the
 * session through GameplayParametersOf and PerformanceParametersOf, build the event with
 * EventsFactory and pass it to Send. The round counter belongs to the listener, so it carries over
 * from session to session.
 */
using R3;
using Velmora.Events;
using Velmora.Utils;

namespace Velmora.Services.Analytics;

/// <summary>
/// Reports each run to analytics: its begin and end, crashes, marker hits and misses, and revives, always for the
/// latest session only. It listens to the bus from the moment a session is announced, before the session's own
/// counters and rungs do at its begin, so a marker or revive is reported with the counts as they were just before it.
/// </summary>
public sealed class GameplayEventsAnalyticsListener
{
    private readonly RunSessionManager sessionManager;
    private readonly IAnalytics analytics;
    private readonly IEventSystem eventSystem;
    /// <summary>
    /// Filled by Enable; its count doubles as the sign that the listener is already subscribed.
    /// </summary>
    private readonly CompositeDisposable disposeBag = [];

    // Rounds seen ending since the listener was made.
    private int round;

    public GameplayEventsAnalyticsListener(RunSessionManager sessionManager, IAnalytics analytics, IEventSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(sessionManager);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(eventSystem);
        this.sessionManager = sessionManager;
        this.analytics = analytics;
        this.eventSystem = eventSystem;
    }

    public void Enable()
    {
        // A second subscription would send every event twice, so a repeated call stops here.
        if (disposeBag.Count > 0)
        {
            return;
        }
        // Nulls are filtered out before Switch, so a null does not cut off the session being
        // followed. Subscribe takes no handler because the sending happens inside the Select
        // lambdas, which run only while something is subscribed.
        sessionManager.CurrentAndNewSession()
            .Debug("ANALYTICS TEST: Current and new session")
            .Where(static session => session is not null)
            .Select(this, static (session, self) => self.HandleSession(session!))
            .Switch()
            .Subscribe()
            .AddTo(disposeBag);
    }

    private static EventsFactory.GameplayParameters GameplayParametersOf(RunSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        // The values are read at the moment of the call. The cast drops the fraction of the
        // distance: 129.9 is reported as 129.
        return new EventsFactory.GameplayParameters
        {
            round = RunSession.Round,
            meters = (int)session.DistanceCounter.Distance,
            totalMarkers = session.MarkerCounter.TotalMarkers,
            hitMarkers = session.MarkerCounter.HitMarkers,
            rageLevel = session.RageLevelTracker.CurrentLevel.Level,
            maximalRageLevel = session.RageLevelTracker.HighestReachedLevel,
            revivesTotal = session.RevivesCounter.Revives.Count,
        };
    }

    /// <summary>The session's frame-time statistics, brought up to date first.</summary>
    private static EventsFactory.PerformanceParameters PerformanceParametersOf(RunSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        PerformanceMonitor monitor = session.PerformanceMonitor;
        monitor.UpdateStatisticsUntilNow();
        // The monitor keeps frame times and outliers as collections; only their sizes go into the
        // event.
        return new EventsFactory.PerformanceParameters
        {
            framesCount = monitor.FrameTimes.Count,
            frameTimeMean = monitor.Mean,
            frameTimeVariance = monitor.Variance,
            frameTimeStandardDeviation = monitor.StandardDeviation,
            frameTimeOutliers1StandardDeviation = monitor.OutliersBy1StdDev.Count,
            frameTimeOutliers2StandardDeviation = monitor.OutliersBy2StdDev.Count,
            frameTimeOutliers3StandardDeviation = monitor.OutliersBy3StdDev.Count,
        };
    }

    /// <summary>
    /// The payload of a bus event is ignored; the session comes from the tuple given to Select,
    /// which lets the lambdas be static and capture nothing.
    /// </summary>
    private Observable<Unit> HandleSession(RunSession session) => Observable.Merge(
        session.OnBeginRx().Debug("ANALYTICS TEST: OnBegin").Select(this, static (_, self) => self.Send(EventsFactory.RoundBegin(self.round))),
        session.OnEndRx().Debug("ANALYTICS TEST: OnEnd").Select(this, static (ended, self) =>
        {
            self.Send(EventsFactory.RoundEnd(GameplayParametersOf(ended), PerformanceParametersOf(ended), EventsFactory.RoundEndReason.DontRevive));
            // Raised only after the end is sent: the first begin reports 0, and once one round has
            // ended the next begin reports 1.
            self.round++;
            return Unit.Default;
        }),
        eventSystem.OnEventRx(VelmoraEvents.CharacterCrash).Debug("ANALYTICS TEST: On Crash")
            .Select((Self: this, Session: session), static (_, state) => state.Self.Send(EventsFactory.PlayerHitObstacle(GameplayParametersOf(state.Session), PerformanceParametersOf(state.Session)))),
        eventSystem.OnEventRx(VelmoraEvents.CharacterHitMarker).Debug("ANALYTICS TEST: On Marker hit")
            .Select((Self: this, Session: session), static (_, state) => state.Self.Send(EventsFactory.PlayerHitMarker(GameplayParametersOf(state.Session)))),
        eventSystem.OnEventRx(VelmoraEvents.CharacterMissMarker).Debug("ANALYTICS TEST: On Marker miss")
            .Select((Self: this, Session: session), static (_, state) => state.Self.Send(EventsFactory.PlayerMissedMarker(GameplayParametersOf(state.Session)))),
        eventSystem.OnEventRx(VelmoraEvents.CharacterRevives).Debug("ANALYTICS TEST: On Revive")
            .Select((Self: this, Session: session), static (_, state) => state.Self.Send(EventsFactory.Revive(GameplayParametersOf(state.Session)))));

    /// <summary>
    /// Returns Unit so that sources with different payloads become streams of one type, as Merge
    /// needs.
    /// </summary>
    private Unit Send(Event e)
    {
        analytics.SendEvent(e);
        return Unit.Default;
    }
}
