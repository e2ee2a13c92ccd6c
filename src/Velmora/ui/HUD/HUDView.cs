using System.Globalization;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// A HUD widget's view: when it starts (or, if the services are not up yet, as soon as they are) it makes its
/// view model over the run-session manager and shows it; the view model ends with the view.
/// </summary>
public abstract class HUDView<TViewModel> : View where TViewModel : ViewModel
{
    private TViewModel? viewModel;

    public TViewModel? Model => viewModel;

    protected override void Start() => DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], CreateViewModel, 0, null);

    protected abstract TViewModel CreateViewModel(RunSessionManager sessionManager);

    /// <summary>Binds the widgets to <paramref name="model"/>; the bindings end with the data context.</summary>
    protected abstract void Bind(TViewModel model);

    protected sealed override void OnDataContextChanged(object? context)
    {
        if (context is TViewModel model)
        {
            Bind(model);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        viewModel?.Dispose();
    }

    /// <summary>Writes <paramref name="value"/> and <paramref name="suffix"/> into the label without making a string.</summary>
    protected static void ShowNumber(Label? label, int value, ReadOnlySpan<char> suffix = default)
    {
        if (label is null)
        {
            return;
        }
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        int length = written + Math.Min(suffix.Length, buffer.Length - written);
        suffix[..(length - written)].CopyTo(buffer[written..]);
        label.SetText(buffer[..length]);
    }

    private void CreateViewModel()
    {
        if (IsDestroyed || viewModel is not null || ServiceContainer.Shared.runSessionManager is not { } sessionManager)
        {
            return;
        }
        viewModel = CreateViewModel(sessionManager);
        DataContext = viewModel;
    }
}
