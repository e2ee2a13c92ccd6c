using Velmora.Engine.Core;
using Velmora.Events;

namespace Velmora.Services;

/// <summary>Creates one run session per run and announces it. The previous session is neither ended nor disabled here.</summary>
public sealed class RunSessionManager
{
    private readonly ILeaderboardHandler leaderboardHandler;
    private readonly IPopupService popupService;
    private readonly IEventSystem eventSystem;
    private RunSession? currentSession;

    public RunSessionManager(ILeaderboardHandler leaderboardHandler, IPopupService popupService, IEventSystem eventSystem)
    {
        this.leaderboardHandler = leaderboardHandler ?? throw new ArgumentNullException(nameof(leaderboardHandler));
        this.popupService = popupService ?? throw new ArgumentNullException(nameof(popupService));
        this.eventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
    }

    /// <summary>Raised with the previous session (null before the first run) and the new one.</summary>
    public event Action<RunSession?, RunSession>? OnNewSession;

    /// <summary>The latest session; null before the first run.</summary>
    public RunSession? CurrentSession => currentSession;

    /// <summary>A new session for <paramref name="player"/>; a player without a character motor fails and stores nothing.</summary>
    public RunSession InitializeNewSession(GameObject player)
    {
        RunSession? previous = currentSession;
        var session = new RunSession(player, leaderboardHandler, popupService, eventSystem);
        if (previous is not null)
        {
            // The previous run's frame times have been reported by now; the new run records into their room.
            session.PerformanceMonitor.TakeStorageFrom(previous.PerformanceMonitor);
        }
        currentSession = session;
        OnNewSession?.Invoke(previous, session);
        return session;
    }
}
