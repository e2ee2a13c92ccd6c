namespace Velmora.Engine.UI;

/// <summary>A view model's request that its view do something only a view can (show, hide, animate).</summary>
public sealed class InteractionRequest
{
    public event Action? OnRaised;

    public void Raise() => OnRaised?.Invoke();
}
