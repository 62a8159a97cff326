/*
 * Forwards a deep link to the Java SDK object, with a flag for whether the game has processed it.
 * Java gets the full link, the log a redacted one, and no result comes back.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Messaging.DeepLinks;

public sealed class AndroidDeepLinksApi : IDeepLinksApi
{
    public readonly JavaObject qzgSdk;

    public AndroidDeepLinksApi(JavaObject sdk)
    {
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public void HandleDeepLink(string deepLinkUrl, bool processedByGame)
    {
        // a link's query may carry tokens
        QzLog.Log("Android HandleDeepLink:" + QzLog.RedactUrl(deepLinkUrl) + " processedByGame:" + (processedByGame ? "True" : "False"));
        AndroidJavaCalls.Fire(qzgSdk, "handleDeepLink", deepLinkUrl, processedByGame);
    }
}
