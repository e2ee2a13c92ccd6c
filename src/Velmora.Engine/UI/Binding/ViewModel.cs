using R3;

namespace Velmora.Engine.UI;

/// <summary>A view's data: observable properties, commands and interaction requests. Disposing it ends what it owns.</summary>
public abstract class ViewModel : IDisposable
{
    /// <summary>Subscriptions and observable values that end with the view model.</summary>
    protected CompositeDisposable Disposables { get; } = new();

    public bool IsDisposed => Disposables.IsDisposed;

    public virtual void Dispose()
    {
        Disposables.Dispose();
        GC.SuppressFinalize(this);
    }
}
