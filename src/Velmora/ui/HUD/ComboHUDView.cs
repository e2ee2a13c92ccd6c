using System.Collections.Specialized;
using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The combo panel: the current chain's rows in a list view; show and hide reactions are set in the scene. A chain
/// longer than <see cref="maxRows"/> rows hides its oldest combos, so the panel never grows over the controls below it.
/// </summary>
public sealed class ComboHUDView : HUDView<ComboHUDViewModel>
{
    public ComboListView? comboList;

    public int maxRows = int.MaxValue;

    public SceneEvent Show { get; } = new();

    public SceneEvent Hide { get; } = new();

    protected override ComboHUDViewModel CreateViewModel(RunSessionManager sessionManager) => new(sessionManager, Host);

    protected override void Bind(ComboHUDViewModel model)
    {
        if (comboList is { } list)
        {
            BindItems(list, model.Combos);
            // After the list view's own handler, so the rows are in place.
            NotifyCollectionChangedEventHandler fit = (_, _) => FitRows(list);
            model.Combos.CollectionChanged += fit;
            Own(R3.Disposable.Create(() => model.Combos.CollectionChanged -= fit));
        }
        BindInteraction(model.ShowRequest, Show.Invoke);
        BindInteraction(model.HideRequest, Hide.Invoke);
        // Found now, so the first show or hide in the middle of a run allocates nothing.
        Show.ResolveListeners();
        Hide.ResolveListeners();
    }

    private void FitRows(ComboListView list)
    {
        int rows = list.ItemViewCount;
        for (int i = 0; i < rows; i++)
        {
            list.ItemViewAt(i)?.GameObject.SetActive(i >= rows - maxRows);
        }
    }
}
