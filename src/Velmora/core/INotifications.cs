/*
 * Contract between game code and a notification kit. DesktopNotifications raises the registration
 * event inside Register, so listeners subscribe before calling it; its launch and remote events
 * drop their subscribers, so nothing should wait on those.
 */
namespace Velmora.Services;

/// <summary>The notifications kit: registration, local notifications and the five notification events.</summary>
public interface INotifications
{
    event Action<NotificationTypes>? OnRegisteredForRemoteNotifications;

    event Action<LocalNotification>? OnLaunchedWithLocalNotification;

    event Action<string>? OnLaunchedWithRemoteNotification;

    event Action<LocalNotification>? OnReceivedLocalNotification;

    event Action<string>? OnReceivedRemoteNotification;

    NotificationTypes RegisteredTypes { get; }

    void Register(NotificationTypes types);

    void ScheduleLocalNotification(LocalNotification notification);
}
