using R3;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// A behaviour that shows a data context. Bindings made through it are subscriptions it owns: those made for a
/// data context end when the context changes, and all of them end when the view is destroyed.
/// </summary>
public class View : Behaviour
{
    private readonly CompositeDisposable contextBindings = new();
    private object? dataContext;

    public object? DataContext
    {
        get => dataContext;
        set
        {
            if (ReferenceEquals(value, dataContext))
            {
                return;
            }
            contextBindings.Clear();
            dataContext = value;
            if (!IsDestroyed)
            {
                OnDataContextChanged(value);
            }
        }
    }

    /// <summary>Live bindings of the current data context.</summary>
    public int BindingCount => contextBindings.Count;

    /// <summary>Binds a widget to a source value: <paramref name="apply"/> gets the current value, then every change.</summary>
    public void BindOneWay<T>(Observable<T> source, Action<T> apply) => Own(source.Subscribe(apply));

    /// <summary>
    /// Binds a widget both ways: source values are applied to the widget, and the widget's changes
    /// (<paramref name="targetChanged"/>) are written back to the source.
    /// </summary>
    public void BindTwoWay<T>(ReactiveProperty<T> source, Action<T> apply, Observable<T> targetChanged)
    {
        Own(source.Subscribe(apply));
        Own(targetChanged.Subscribe(value => source.Value = value));
    }

    /// <summary>A click on the button runs the command; the button is interactable while the command may run.</summary>
    public void BindCommand(Button button, Command command)
    {
        Own(command.CanExecute.Subscribe(can => button.interactable = can));
        button.OnClick += command.Execute;
        Own(Disposable.Create(() => button.OnClick -= command.Execute));
    }

    /// <summary>A click on the button, when the scene has one, runs the action through a command the view owns.</summary>
    public void BindCommand(Button? button, Action action)
    {
        if (button is not null)
        {
            var command = new Command(action);
            Own(command);
            BindCommand(button, command);
        }
    }

    /// <summary>Each raise of the request calls <paramref name="handler"/>.</summary>
    public void BindInteraction(InteractionRequest request, Action handler)
    {
        request.OnRaised += handler;
        Own(Disposable.Create(() => request.OnRaised -= handler));
    }

    /// <summary>Shows an observable list in a list view until the binding ends.</summary>
    public void BindItems<T>(ListView<T> list, System.Collections.ObjectModel.ObservableCollection<T> items) where T : class
    {
        list.Items = items;
        Own(Disposable.Create(() =>
        {
            if (ReferenceEquals(list.Items, items))
            {
                list.Items = null;
            }
        }));
    }

    /// <summary>Makes any subscription a binding of the current data context.</summary>
    public void Own(IDisposable subscription)
    {
        if (IsDestroyed)
        {
            subscription.Dispose();
            return;
        }
        contextBindings.Add(subscription);
    }

    /// <summary>Called when a new data context is set; bind to it here.</summary>
    protected virtual void OnDataContextChanged(object? context)
    {
    }

    protected internal override void OnDestroy()
    {
        contextBindings.Dispose();
        dataContext = null;
    }
}
