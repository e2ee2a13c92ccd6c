using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The combo panel: the current chain's rows in a list view; show and hide reactions are set in the scene.</summary>
public sealed class ComboHUDView : HUDView<ComboHUDViewModel>
{
    public ComboListView? comboList;

    public SceneEvent Show { get; } = new();

    public SceneEvent Hide { get; } = new();

    protected override ComboHUDViewModel CreateViewModel(RunSessionManager sessionManager) => new(sessionManager, Host);

    protected override void Bind(ComboHUDViewModel model)
    {
        if (comboList is { } list)
        {
            BindItems(list, model.Combos);
        }
        BindInteraction(model.ShowRequest, Show.Invoke);
        BindInteraction(model.HideRequest, Hide.Invoke);
        // Found now, so the first show or hide in the middle of a run allocates nothing.
        Show.ResolveListeners();
        Hide.ResolveListeners();
    }
}
