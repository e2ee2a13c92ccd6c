using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora.Events;

/// <summary>
/// Keeps one listener's bus subscription in step with its enabled state once the services exist. Both the
/// enable and the disable wait on "ServiceContainer", and waiting tasks are released newest first, so each
/// task applies the state the component is in when it runs rather than the state it was queued for.
/// </summary>
internal sealed class BusListenerState(Behaviour owner, Func<string> eventName, Action<IEvent> handler)
{
    private string? subscribedTo;

    public void Request() => DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], Apply, 0, null);

    private void Apply()
    {
        bool wanted = owner.IsActiveAndEnabled && !owner.IsDestroyed;
        IEventSystem events = ServiceContainer.Shared.events!;
        if (subscribedTo is not null && (!wanted || subscribedTo != eventName()))
        {
            events.Dispose(subscribedTo, handler);
            subscribedTo = null;
        }
        if (wanted && subscribedTo is null)
        {
            subscribedTo = eventName();
            events.Subscribe(subscribedTo, handler, null);
        }
    }
}
