/*
 * Numbers the notification events; the values cross to Java, so keep them fixed.
 */
namespace Orbalux.Games.Messaging.Notifications;

public enum NotificationEvent
{
    Received = 0,
    Presented = 1,
    Acknowledged = 2,
    Dismissed = 3,
    Ignored = 4,
    Scheduled = 5,
}
