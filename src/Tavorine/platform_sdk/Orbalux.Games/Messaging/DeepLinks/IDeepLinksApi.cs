/*
 * Declares how the game passes a deep link to the platform.
 */
namespace Orbalux.Games.Messaging.DeepLinks;

public interface IDeepLinksApi
{
    void HandleDeepLink(string deepLinkUrl, bool processedByGame);
}
