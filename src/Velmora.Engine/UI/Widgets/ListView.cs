using System.Collections.ObjectModel;
using System.Collections.Specialized;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Shows an observable list as item views under <see cref="content"/>, one per element in list order, taken from
/// and returned to the object pool. Each item view carries a <see cref="View"/> whose data context is its element;
/// clicking an item's button raises <see cref="OnSelectChanged"/> with the item's current position. Another list (or
/// none) returns every item view of the old one first.
/// </summary>
public class ListView<T> : Behaviour where T : class
{
    public Transform? content;
    public Template? itemTemplate;

    private readonly Dictionary<GameObject, Action> clickHandlers = [];
    private ObservableCollection<T>? items;

    public event Action<int>? OnSelectChanged;

    public ObservableCollection<T>? Items
    {
        get => items;
        set
        {
            if (ReferenceEquals(value, items))
            {
                return;
            }
            if (items is not null)
            {
                items.CollectionChanged -= OnCollectionChanged;
                ReleaseAll();
            }
            items = value;
            if (items is null)
            {
                return;
            }
            for (int i = 0; i < items.Count; i++)
            {
                AddAt(i, items[i]);
            }
            items.CollectionChanged += OnCollectionChanged;
        }
    }

    /// <summary>Item views in list order.</summary>
    public int ItemViewCount => Content.ChildCount;

    public View? ItemViewAt(int index) => index < Content.ChildCount ? Content.GetChild(index).GameObject.GetComponent<View>() : null;

    private Transform Content => content ?? Transform;

    protected internal override void OnDestroy()
    {
        if (items is not null)
        {
            items.CollectionChanged -= OnCollectionChanged;
        }
    }

    private void OnCollectionChanged(object? sender, NotifyCollectionChangedEventArgs change)
    {
        switch (change.Action)
        {
            case NotifyCollectionChangedAction.Add:
                AddAt(change.NewStartingIndex, (T)change.NewItems![0]!);
                break;
            case NotifyCollectionChangedAction.Remove:
                RemoveAt(change.OldStartingIndex, change.OldItems![0]);
                break;
            case NotifyCollectionChangedAction.Replace:
                ReplaceAt(change.NewStartingIndex, change.OldItems![0], change.NewItems![0]);
                break;
            case NotifyCollectionChangedAction.Move:
                Content.GetChild(change.OldStartingIndex).SetSiblingIndex(change.NewStartingIndex);
                break;
            case NotifyCollectionChangedAction.Reset:
                ReleaseAll();
                break;
        }
    }

    private void ReleaseAll()
    {
        for (int i = Content.ChildCount - 1; i >= 0; i--)
        {
            Release(Content.GetChild(i).GameObject);
        }
    }

    private void AddAt(int index, T item)
    {
        if (itemTemplate is null)
        {
            throw new InvalidOperationException($"The list view '{GameObject.Name}' has no item template.");
        }
        GameObject view = Host.Pool.Spawn(itemTemplate, Content);
        view.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        view.Transform.SetSiblingIndex(index);
        if (view.GetComponent<Button>() is { } button)
        {
            ReportClicks(view, button);
        }
        if (view.GetComponent<View>() is { } itemView)
        {
            itemView.DataContext = item;
        }
    }

    // Its own method: the handler's captured view would otherwise be allocated on every add, button or not.
    private void ReportClicks(GameObject view, Button button)
    {
        void Clicked() => OnSelectChanged?.Invoke(view.Transform.GetSiblingIndex());
        button.OnClick += Clicked;
        clickHandlers[view] = Clicked;
    }

    private void RemoveAt(int index, object? removed)
    {
        GameObject view = Content.GetChild(index).GameObject;
        if (ReferenceEquals(view.GetComponent<View>()?.DataContext, removed))
        {
            Release(view);
        }
    }

    private void ReplaceAt(int index, object? old, object? replacement)
    {
        if (Content.GetChild(index).GameObject.GetComponent<View>() is { } view && ReferenceEquals(view.DataContext, old))
        {
            view.DataContext = replacement;
        }
    }

    private void Release(GameObject view)
    {
        if (clickHandlers.Remove(view, out Action? clicked) && view.GetComponent<Button>() is { } button)
        {
            button.OnClick -= clicked;
        }
        // The parked view keeps its data context and bindings: shown again for the same item, it binds nothing anew.
        Host.Pool.Despawn(view);
    }
}
