namespace Orbalux.Games.Messaging.DeepLinks;

/// <summary>Only logs the link, without its query (links may carry tokens).</summary>
public class NoOpDeepLinksApi : IDeepLinksApi
{
    public void HandleDeepLink(string deepLinkUrl, bool processedByGame) =>
        QzLog.Log("HandleDeepLink: " + QzLog.RedactUrl(deepLinkUrl));
}
