/*
 * Checks that bindings between a view and its source carry values while the view lives and end
 * with the view or its data context. CounterView makes its bindings when DataContext is set and
 * records what reaches it in two public fields, which the tests compare after changing the model.
 * A further test joins a slider and a button to a property and a command without a view model.
 */
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class BindingTests
{
    [Fact]
    public void Bindings_follow_their_source_and_end_with_their_view()
    {
        using var host = HeadlessHost.Create();
        var model = new CounterModel();
        CounterView view = new GameObject("counter").AddComponent<CounterView>();
        view.DataContext = model;
        model.count.Value = 3;
        model.show.Raise();
        Assert.Equal(3, view.shown);
        Assert.Equal(1, view.requests);

        GameObject.Destroy(view.GameObject);
        // Destroy takes effect at the end of a frame, so the step must come before the model
        // changes.
        host.Step();
        model.count.Value = 4;
        model.show.Raise();

        Assert.Equal(3, view.shown);
        Assert.Equal(1, view.requests);
        Assert.False(model.count.HasObservers);
    }

    [Fact]
    public void A_new_data_context_ends_the_bindings_of_the_old_one()
    {
        using var host = HeadlessHost.Create();
        var first = new CounterModel();
        var second = new CounterModel();
        CounterView view = new GameObject("counter").AddComponent<CounterView>();
        view.DataContext = first;
        view.DataContext = second;
        second.count.Value = 7;
        // The old model is written last, so a binding still attached to it would overwrite the 7.
        first.count.Value = 9;

        Assert.Equal(7, view.shown);
        Assert.False(first.count.HasObservers);
    }

    [Fact]
    public void A_two_way_binding_writes_widget_changes_back_and_a_command_drives_its_button()
    {
        using var host = HeadlessHost.Create();
        var source = new ReactiveProperty<float>(0.25f);
        int runs = 0;
        var command = new Command(() => runs++);
        var gameObject = new GameObject("row");
        gameObject.AddComponent<RectTransform>();
        Slider slider = gameObject.AddComponent<Slider>();
        Button button = gameObject.AddComponent<Button>();
        View view = gameObject.AddComponent<View>();
        view.BindTwoWay(source, v => slider.Value = v, Observable.FromEvent<float>(h => slider.OnValueChanged += h, h => slider.OnValueChanged -= h));
        view.BindCommand(button, command);

        // Binding alone copies the source's 0.25 into the slider, before a change on either side.
        Assert.Equal(0.25f, slider.Value);
        slider.Value = 0.75f;
        Assert.Equal(0.75f, source.Value);
        command.CanExecute.Value = false;
        button.Click();
        Assert.False(button.interactable);
        command.CanExecute.Value = true;
        button.Click();
        // Two clicks were made, but the one while CanExecute was false did not run the command.
        Assert.Equal(1, runs);
    }

    private sealed class CounterModel : ViewModel
    {
        public readonly ReactiveProperty<int> count = new();
        public readonly InteractionRequest show = new();
    }

    private sealed class CounterView : View
    {
        public int shown;
        public int requests;

        protected override void OnDataContextChanged(object? context)
        {
            // A null or other context makes no bindings. The old ones are not removed here: View
            // ends them itself when the context changes.
            if (context is CounterModel model)
            {
                BindOneWay(model.count, value => shown = value);
                BindInteraction(model.show, () => requests++);
            }
        }
    }
}
