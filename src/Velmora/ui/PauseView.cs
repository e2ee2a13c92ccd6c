using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The pause screen: its buttons call the view model's main menu and resume, and the screen graph's show and
/// hide calls reach the view model through <see cref="onWillShow"/> and <see cref="onWillHide"/>.
/// </summary>
public sealed class PauseView : UIScreen
{
    public float timeScaleDuration = 0.5f;
    public Button? mainMenu;
    public Button? resume;
    public readonly SceneEvent onWillShow = new();
    public readonly SceneEvent onWillHide = new();

    private PauseViewModel? viewModel;

    public PauseViewModel? ViewModel => viewModel;

    protected override void ViewWillShow()
    {
        // The graph tells a screen it will show before activating it, so the first show comes before Awake.
        CreateViewModel();
        onWillShow.Invoke();
    }

    protected override void ViewWillHide() => onWillHide.Invoke();

    protected override void Awake() => DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], CreateViewModel, 0, null);

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not PauseViewModel model)
        {
            return;
        }
        BindCommand(mainMenu, model.MainMenu);
        BindCommand(resume, model.Resume);
        Action willShow = model.ViewWillShow;
        Action willHide = model.ViewWillHide;
        onWillShow.AddListener(willShow);
        onWillHide.AddListener(willHide);
        Own(R3.Disposable.Create(() =>
        {
            onWillShow.RemoveListener(willShow);
            onWillHide.RemoveListener(willHide);
        }));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        viewModel?.Dispose();
    }

    private void CreateViewModel()
    {
        if (IsDestroyed || viewModel is not null)
        {
            return;
        }
        if (ServiceContainer.Shared is not { popupService: { } popups, runSessionManager: { } sessions, clipTransition: { } clip, sceneShuffler: { } shuffler })
        {
            Host.Logger.Warning($"The pause screen '{GameObject.Name}' stays unbound: the popups, run sessions, clip transition or scene shuffler are missing.");
            return;
        }
        viewModel = new PauseViewModel(timeScaleDuration, Host, popups, sessions, clip, shuffler);
        DataContext = viewModel;
    }
}
