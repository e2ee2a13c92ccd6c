using Velmora.Engine.Core;
using Velmora.Events;
using Velmora.RageLevels;
using Velmora.Utils;

namespace Velmora.Services;

/// <summary>
/// One run: its counters and its rage ladder, switched on together when the run begins and off together when it ends, and the upload
/// of its distance at the end.
/// </summary>
public sealed class RunSession
{
    public const string UploadErrorButton = "Ok";

    private static int round = -1;

    private readonly GameObject player;
    private readonly ILeaderboardHandler leaderboardHandler;
    private readonly IPopupService popupService;
    private readonly List<IActivable> activables;

    /// <summary>Creates the counters, none of them enabled; fails when the player has no character motor.</summary>
    public RunSession(GameObject player, ILeaderboardHandler leaderboardHandler, IPopupService popupService, IEventSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(leaderboardHandler);
        ArgumentNullException.ThrowIfNull(popupService);
        ArgumentNullException.ThrowIfNull(eventSystem);
        this.player = player;
        DistanceCounter = new DistanceCounter(player);
        CoinsCounter = new CoinsCounter();
        PointsCounter = new PointsCounter(DistanceCounter, CoinsCounter);
        ComboCounter = new ComboCounter(player.GetComponent<ThirdPersonCharacter>());
        var rageLevelTracker = new DefaultRageLevelTracker(player.GetComponent<ThirdPersonCharacter>()!);
        rageLevelTracker.Add(new ZeroRageLevel(eventSystem, player));
        rageLevelTracker.Add(new FirstRageLevel(eventSystem, player));
        rageLevelTracker.Add(new SecondRageLevel(eventSystem, player));
        rageLevelTracker.Add(new ThirdRageLevel(eventSystem, player));
        rageLevelTracker.Add(new FourthRageLevel(eventSystem, player));
        rageLevelTracker.Add(new FifthRageLevel(eventSystem, player));
        RageLevelTracker = rageLevelTracker;
        RevivesCounter = new RevivesCounter(eventSystem);
        MarkerCounter = new MarkerCounter(eventSystem);
        PerformanceMonitor = new PerformanceMonitor(player.Host.Scheduler, player.Host.Time);
        this.leaderboardHandler = leaderboardHandler;
        this.popupService = popupService;
        activables = [DistanceCounter, CoinsCounter, PointsCounter, ComboCounter, rageLevelTracker, MarkerCounter, RevivesCounter, PerformanceMonitor];
    }

    public event Action<RunSession>? OnBegin;

    public event Action<RunSession>? OnEnd;

    /// <summary>The number of the latest begun run since the program started: −1 before the first, then 0, 1, …</summary>
    public static int Round => round;

    public GameObject Player => player;

    public DistanceCounter DistanceCounter { get; }

    public CoinsCounter CoinsCounter { get; }

    public PointsCounter PointsCounter { get; }

    public ComboCounter ComboCounter { get; }

    public MarkerCounter MarkerCounter { get; }

    public RevivesCounter RevivesCounter { get; }

    /// <summary>The run's rage ladder, its six rungs in place.</summary>
    public IRageLevelTracker RageLevelTracker { get; }

    public PerformanceMonitor PerformanceMonitor { get; }

    /// <summary>Whether the end of the run put its distance on the leaderboard.</summary>
    public bool ScoresUploaded { get; private set; }

    public void Begin()
    {
        round++;
        foreach (IActivable activable in activables)
        {
            activable.Enable();
        }
        OnBegin?.Invoke(this);
    }

    /// <summary>
    /// Switches the counters off, optionally uploads the distance in whole metres, then raises <see cref="OnEnd"/>.
    /// A failed upload shows its error text in a popup, and the run ends once the player presses "Ok".
    /// </summary>
    public async Task EndAsync(bool uploadScores)
    {
        foreach (IActivable activable in activables)
        {
            activable.Disable();
        }
        if (uploadScores)
        {
            await UploadDistanceAsync();
        }
        OnEnd?.Invoke(this);
    }

    /// <summary>Puts the round counter back to its value at program start, for tests of the process-wide state.</summary>
    internal static void ResetRound() => round = -1;

    // An upload abandoned for a newer one never answers; the run ends all the same.
    private Task UploadDistanceAsync()
    {
        var answered = new TaskCompletionSource();
        leaderboardHandler.UploadScores(
            (int)DistanceCounter.Distance,
            error =>
            {
                if (error is null)
                {
                    ScoresUploaded = true;
                    answered.TrySetResult();
                }
                else
                {
                    popupService.PopUp(error, UploadErrorButton, () => answered.TrySetResult());
                }
            },
            () => answered.TrySetResult());
        return answered.Task;
    }
}
