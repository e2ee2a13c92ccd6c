using System.Collections.ObjectModel;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;
using Velmora.UI.Transitions;

namespace Velmora.UI;

/// <summary>
/// The scores screen's data and actions: the finished run's rows (distance, coins, combos, total), built afresh
/// each time the screen is shown, and main menu, retry and leaderboards, each after asking whether to save the
/// score. Main menu and retry end the run (uploading when the answer was "Yes"), then reload the gameplay scene
/// behind the clip transition or start the next run. Once one of them has begun, further answers start nothing.
/// </summary>
public sealed class ScoresViewModel : ViewModel
{
    public const string SaveQuestion = "Do you want to save your score in the leaderboad?";
    public const string Yes = "Yes";
    public const string No = "No";
    public const float SkipMenuDelay = 0.5f;

    private readonly ObservableCollection<ScoresListItemModel> scores = [];
    private readonly RunSessionManager sessions;
    private readonly IPopupService popups;
    private readonly ILeaderboardHandler leaderboard;
    private readonly ISceneShuffler sceneShuffler;
    private readonly ITransition clipTransition;
    private readonly UIGameEventBus uiEvents;
    private readonly MainThreadContext mainContext;
    private bool leaving;

    public ScoresViewModel(EngineHost host, RunSessionManager sessions, IPopupService popups, ILeaderboardHandler leaderboard, ISceneShuffler sceneShuffler, ITransition clipTransition)
    {
        ArgumentNullException.ThrowIfNull(host);
        uiEvents = host.UIEvents;
        mainContext = host.MainContext;
        this.sessions = sessions ?? throw new ArgumentNullException(nameof(sessions));
        this.popups = popups ?? throw new ArgumentNullException(nameof(popups));
        this.leaderboard = leaderboard ?? throw new ArgumentNullException(nameof(leaderboard));
        this.sceneShuffler = sceneShuffler ?? throw new ArgumentNullException(nameof(sceneShuffler));
        this.clipTransition = clipTransition ?? throw new ArgumentNullException(nameof(clipTransition));
        BuildRows();
    }

    public ObservableCollection<ScoresListItemModel> Scores => scores;

    /// <summary>Reads the current session once into the four rows, replacing the rows of an earlier showing.</summary>
    public void BuildRows()
    {
        foreach (ScoresListItemModel row in scores)
        {
            row.Dispose();
        }
        scores.Clear();
        leaving = false;
        if (sessions.CurrentSession is not { } session)
        {
            return;
        }
        scores.Add(new ScoresListItemModel("Distance", (int)session.DistanceCounter.Distance, 1, false));
        scores.Add(new ScoresListItemModel("Coins", session.CoinsCounter.Coins, PointsCounter.PointsPerCoin, false));
        scores.Add(new ScoresListItemModel("Combos", session.ComboCounter.TotalPoints(), 1, false));
        scores.Add(new ScoresListItemModel("Total", session.PointsCounter.Points, 1, true));
    }

    /// <summary>Asks to save the score; either answer opens the leaderboard.</summary>
    public void ShowLeaderboards() => popups.PopUp(SaveQuestion, Yes, OpenLeaderboard, No, OpenLeaderboard, false);

    public void MainMenu() => popups.PopUp(SaveQuestion, Yes, () => Leave(MainMenuAsync, true), No, () => Leave(MainMenuAsync, false), false);

    public void Retry() => popups.PopUp(SaveQuestion, Yes, () => Leave(RetryAsync, true), No, () => Leave(RetryAsync, false), false);

    public override void Dispose()
    {
        foreach (ScoresListItemModel row in scores)
        {
            row.Dispose();
        }
        base.Dispose();
    }

    private void OpenLeaderboard() => leaderboard.ShowScores(static () => { });

    private void Leave(Func<bool, Task> sequence, bool upload)
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        // The sequence awaits on the main thread whoever answered.
        mainContext.Post(_ => SequenceErrors.Observe(sequence(upload), sequence.Method.Name), null);
    }

    private async Task MainMenuAsync(bool upload)
    {
        await EndSessionAsync(upload);
        await clipTransition.BlendOut();
        uiEvents.Send(UIGameEvents.ResetUI);
        await sceneShuffler.ReloadSceneAsync();
        await clipTransition.BlendIn();
    }

    private async Task RetryAsync(bool upload)
    {
        await EndSessionAsync(upload);
        await clipTransition.BlendOut();
        await sceneShuffler.PlayAsync(false);
        uiEvents.Send(UIGameEvents.ResetUI);
        await clipTransition.BlendIn();
        await GameTime.Delay(SkipMenuDelay, TimeKind.Real);
        uiEvents.Send(UIGameEvents.SkipMenu);
    }

    private Task EndSessionAsync(bool upload) => sessions.CurrentSession?.EndAsync(upload) ?? Task.CompletedTask;
}
