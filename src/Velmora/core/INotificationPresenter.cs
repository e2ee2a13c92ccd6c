namespace Velmora.Services;

/// <summary>Puts a due notification in front of the player.</summary>
public interface INotificationPresenter
{
    void Present(LocalNotification notification);
}
