using R3;

namespace Velmora.Engine.UI;

/// <summary>An action a view can trigger, with an observable switch saying whether it may run now.</summary>
public sealed class Command(Action execute) : IDisposable
{
    private readonly Action execute = execute ?? throw new ArgumentNullException(nameof(execute));

    public ReactiveProperty<bool> CanExecute { get; } = new(true);

    /// <summary>Runs the action, unless it may not run now.</summary>
    public void Execute()
    {
        if (CanExecute.Value)
        {
            execute();
        }
    }

    public void Dispose() => CanExecute.Dispose();
}
