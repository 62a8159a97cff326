/*
 * Passes the notification token and notification events to the Java SDK object, one call each,
 * with no result for the caller.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Messaging.Notifications;

public sealed class AndroidNotificationsApi : INotificationsApi
{
    public readonly JavaObject qzgSdk;

    public AndroidNotificationsApi(JavaObject sdk)
    {
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public void RegisterNotificationToken(string notificationToken)
    {
        // The token is kept out of the log.
        QzLog.Log("Android RegisterNotificationToken:");
        AndroidJavaCalls.Fire(qzgSdk, "registerMessagingToken", notificationToken);
    }

    public void HandleNotificationEvent(NotificationEvent notificationEvent, string jsonData)
    {
        QzLog.Log("Android HandleNotificationEvent: " + notificationEvent + " intVal=" + (int)notificationEvent);
        // Java receives the enum's number, so Dismissed travels as 3 with the JSON text unchanged.
        AndroidJavaCalls.Fire(qzgSdk, "notifyMessagingEvent", (int)notificationEvent, jsonData);
    }
}
