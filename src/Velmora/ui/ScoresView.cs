/*
 * Connects the scores screen's list and buttons to one ScoresViewModel, which is disposed with the
 * screen. Either the first showing or the dependency task added in Start creates it, whichever
 * first finds the services present. Setting it as DataContext leads to the bindings in
 * OnDataContextChanged.
 */
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The scores screen: the run's rows in a list, and the main menu, retry and leaderboards buttons.</summary>
public sealed class ScoresView : UIScreen
{
    public ScoresListView? scoresListView;
    public Button? mainMenu;
    public Button? retry;
    public Button? showLeaderboards;

    private ScoresViewModel? viewModel;

    public ScoresViewModel? ViewModel => viewModel;

    protected override void ViewWillShow()
    {
        // The rows are the run that just ended: read afresh at every showing.
        if (viewModel is null)
        {
            CreateViewModel();
        }
        else
        {
            // Refills the same Scores collection, so the list's binding still holds, and lets main
            // menu and retry start again.
            viewModel.BuildRows();
        }
    }

    protected override void Start()
    {
        if (viewModel is null)
        {
            DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], CreateViewModel, 0, null);
        }
    }

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not ScoresViewModel model)
        {
            return;
        }
        if (scoresListView is not null)
        {
            BindItems(scoresListView, model.Scores);
        }
        BindCommand(mainMenu, model.MainMenu);
        BindCommand(retry, model.Retry);
        BindCommand(showLeaderboards, model.ShowLeaderboards);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        viewModel?.Dispose();
    }

    private void CreateViewModel()
    {
        // The task from Start may run after a showing has built the model or after the screen is
        // destroyed; neither may create another.
        if (IsDestroyed || viewModel is not null)
        {
            return;
        }
        // One missing service is enough to leave viewModel null, so the next showing tries again.
        if (ServiceContainer.Shared is not { runSessionManager: { } sessions, popupService: { } popups, leaderboardHandler: { } leaderboard, sceneShuffler: { } shuffler, clipTransition: { } clip })
        {
            Host.Logger.Warning($"The scores screen '{GameObject.Name}' stays unbound: the run sessions, popups, leaderboard, scene shuffler or clip transition are missing.");
            return;
        }
        viewModel = new ScoresViewModel(Host, sessions, popups, leaderboard, shuffler, clip);
        DataContext = viewModel;
    }
}
