using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;
using Velmora.UI.Transitions;

namespace Velmora.UI;

/// <summary>
/// The pause screen's data and actions: showing it slows the game to a stop over real time, resume speeds it
/// back up, and main menu (after a confirmation) abandons the run without uploading and reloads the gameplay
/// scene behind the clip transition. Once that sequence has covered the screen, the time scale is set back and
/// the screen uncovered even if a later step fails.
/// </summary>
public sealed class PauseViewModel : ViewModel
{
    public const string ExitQuestion = "Do you want to stop current round and exit to main menu?";
    public const string Yes = "Yes";
    public const string No = "No";
    public const float PausedTimeScale = 0.01f;

    public readonly float timeScaleDuration;

    private readonly Scheduler scheduler;
    private readonly Time time;
    private readonly UIGameEventBus uiEvents;
    private readonly IPopupService popups;
    private readonly RunSessionManager sessions;
    private readonly ITransition clipTransition;
    private readonly ISceneShuffler sceneShuffler;
    private readonly MainThreadContext mainContext;
    private readonly Action<float> slowDown;
    private readonly Action<float> speedUp;
    private ScheduledCall? currentLerp;
    private bool slowingDown;
    // What the running change last set, once it has set anything.
    private float? lastSet;
    private bool leaving;

    public PauseViewModel(float timeScaleDuration, Engine.Hosting.EngineHost host, IPopupService popups, RunSessionManager sessions, ITransition clipTransition, ISceneShuffler sceneShuffler)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.timeScaleDuration = timeScaleDuration;
        scheduler = host.Scheduler;
        time = host.Time;
        uiEvents = host.UIEvents;
        mainContext = host.MainContext;
        this.popups = popups ?? throw new ArgumentNullException(nameof(popups));
        this.sessions = sessions ?? throw new ArgumentNullException(nameof(sessions));
        this.clipTransition = clipTransition ?? throw new ArgumentNullException(nameof(clipTransition));
        this.sceneShuffler = sceneShuffler ?? throw new ArgumentNullException(nameof(sceneShuffler));
        slowDown = t => Step(1 - t);
        speedUp = t => Step(t);
    }

    /// <summary>Slows the game to a stop, unless it is already stopped.</summary>
    public void ViewWillShow()
    {
        if (time.TimeScale <= PausedTimeScale)
        {
            return;
        }
        ChangeTimeScale(slowDown);
    }

    /// <summary>
    /// A slow-down still running stops: the screen that asked for it is gone (a crash during it shows the revive
    /// screen, which runs at its own speed). A speed-up runs on to normal speed, unless something else sets the
    /// speed meanwhile.
    /// </summary>
    public void ViewWillHide()
    {
        if (slowingDown)
        {
            currentLerp?.Abort();
            slowingDown = false;
        }
    }

    /// <summary>Speeds the game back to normal from a standstill, whatever the slow-down had reached.</summary>
    public void Resume() => ChangeTimeScale(speedUp);

    /// <summary>Asks whether to leave the run; "Yes" leaves it, "No" leaves everything as it is.</summary>
    public void MainMenu() => popups.PopUp(ExitQuestion, Yes, ExitToMainMenu, No, null, false);

    public override void Dispose()
    {
        currentLerp?.Abort();
        base.Dispose();
    }

    private void ChangeTimeScale(Action<float> step)
    {
        currentLerp?.Abort();
        slowingDown = ReferenceEquals(step, slowDown);
        lastSet = null;
        currentLerp = scheduler.Lerp(timeScaleDuration, step);
    }

    // A change owns the game's speed only until something else sets it: a crash during the resume's speed-up
    // shows the revive screen, which sets normal speed at once, and the speed-up must not pull it back down.
    private void Step(float scale)
    {
        if (lastSet is { } set && time.TimeScale != set)
        {
            currentLerp?.Abort();
            slowingDown = false;
            return;
        }
        time.TimeScale = scale;
        lastSet = time.TimeScale;
    }

    private void ExitToMainMenu()
    {
        // A second "Yes" (two popups answered) starts nothing more.
        if (leaving)
        {
            return;
        }
        leaving = true;
        // The sequence awaits on the main thread whoever pressed "Yes".
        mainContext.Post(_ => SequenceErrors.Observe(ExitToMainMenuAsync(), nameof(ExitToMainMenu)), null);
    }

    private async Task ExitToMainMenuAsync()
    {
        bool covered = false;
        try
        {
            if (sessions.CurrentSession is { } session)
            {
                await session.EndAsync(false);
            }
            await clipTransition.BlendOut();
            covered = true;
            currentLerp?.Abort();
            time.TimeScale = 1;
            uiEvents.Send(UIGameEvents.ResetUI);
            await sceneShuffler.ReloadSceneAsync();
        }
        finally
        {
            leaving = false;
            if (covered)
            {
                time.TimeScale = 1;
                await clipTransition.BlendIn();
            }
        }
    }
}
