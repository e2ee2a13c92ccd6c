using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The rage bar: the current rung's number and its progress; show and hide reactions are set in the scene.</summary>
public sealed class RageProgressHUDView : HUDView<RageProgressHUDViewModel>
{
    public Slider? Progress { get; set; }

    public Label? LevelText { get; set; }

    public SceneEvent Show { get; } = new();

    public SceneEvent Hide { get; } = new();

    protected override RageProgressHUDViewModel CreateViewModel(RunSessionManager sessionManager) => new(sessionManager, Host);

    // The view model is the only writer of both values, so they are shown one way.
    protected override void Bind(RageProgressHUDViewModel model)
    {
        BindOneWay(model.Progress, ShowProgress);
        BindOneWay(model.Level, ShowLevel);
        BindInteraction(model.ShowRequest, Show.Invoke);
        BindInteraction(model.HideRequest, Hide.Invoke);
        // Found now, so the first show or hide in the middle of a run allocates nothing.
        Show.ResolveListeners();
        Hide.ResolveListeners();
    }

    private void ShowProgress(float progress)
    {
        if (Progress is { } slider)
        {
            slider.Value = progress;
        }
    }

    private void ShowLevel(string level)
    {
        if (LevelText is { } label)
        {
            label.text = level;
        }
    }
}
