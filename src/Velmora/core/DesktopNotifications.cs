using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Services;

/// <summary>
/// The notifications kit of the desktop: local notifications wait on the host's real clock and, when due, are
/// logged and shown through the presenter (when alerts are registered). The desktop has no remote notifications
/// and no launches from a notification, so those events are never raised. Once registered, the kit shows the
/// notifications still pending when the game quits at once, since nothing can show them after the process ends.
/// </summary>
public sealed class DesktopNotifications : INotifications
{
    private readonly EngineHost host;
    private readonly INotificationPresenter presenter;
    private readonly List<(LocalNotification Notification, ScheduledCall Call)> pending = [];

    public DesktopNotifications(EngineHost host, INotificationPresenter presenter)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
    }

    public event Action<NotificationTypes>? OnRegisteredForRemoteNotifications;

    public event Action<LocalNotification>? OnLaunchedWithLocalNotification
    {
        add { }
        remove { }
    }

    public event Action<string>? OnLaunchedWithRemoteNotification
    {
        add { }
        remove { }
    }

    public event Action<LocalNotification>? OnReceivedLocalNotification;

    public event Action<string>? OnReceivedRemoteNotification
    {
        add { }
        remove { }
    }

    public NotificationTypes RegisteredTypes { get; private set; }

    public IReadOnlyList<LocalNotification> Pending => pending.ConvertAll(p => p.Notification);

    public void Register(NotificationTypes types)
    {
        // Whoever registers has subscribed to the quit already; delivering after them shows what they schedule
        // then. Registering again moves the delivery after anyone who subscribed since.
        host.Application.Quitting -= DeliverPending;
        host.Application.Quitting += DeliverPending;
        RegisteredTypes = types;
        OnRegisteredForRemoteNotifications?.Invoke(types);
    }

    public void ScheduleLocalNotification(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        double wait = Math.Max(0, notification.FireTime - host.Time.RealtimeSinceStartup);
        host.Logger.Info($"Local notification scheduled in {wait:0.##} s: {notification}");
        ScheduledCall call = host.Scheduler.After((float)wait, () => Deliver(notification), TimeKind.Real);
        pending.Add((notification, call));
    }

    private void Deliver(LocalNotification notification)
    {
        pending.RemoveAll(p => ReferenceEquals(p.Notification, notification));
        host.Logger.Info($"Local notification: {notification}");
        if (RegisteredTypes.HasFlag(NotificationTypes.Alert))
        {
            presenter.Present(notification);
        }
        OnReceivedLocalNotification?.Invoke(notification);
    }

    private void DeliverPending()
    {
        foreach ((LocalNotification notification, ScheduledCall call) in pending.ToArray())
        {
            call.Abort();
            Deliver(notification);
        }
    }
}
