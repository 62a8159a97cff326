namespace Orbalux.Games.Messaging.Notifications;

/// <summary>Only logs; the token itself never goes to the log.</summary>
public class NoOpNotificationsApi : INotificationsApi
{
    public void RegisterNotificationToken(string notificationToken) => QzLog.Log("RegisterNotificationToken: ");

    public void HandleNotificationEvent(NotificationEvent notificationEvent, string jsonData) =>
        QzLog.Log("HandleNotificationEvent: " + notificationEvent);
}
