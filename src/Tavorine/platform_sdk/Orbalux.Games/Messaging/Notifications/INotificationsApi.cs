/*
 * Declares how the game reports its notification token and notification events.
 */
namespace Orbalux.Games.Messaging.Notifications;

public interface INotificationsApi
{
    void RegisterNotificationToken(string notificationToken);

    void HandleNotificationEvent(NotificationEvent notificationEvent, string jsonData);
}
