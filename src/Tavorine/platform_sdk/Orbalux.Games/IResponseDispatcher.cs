/*
 * Declares a parameterless step that delivers a response, whose content the implementer holds.
 */
namespace Orbalux.Games;

public interface IResponseDispatcher
{
    void DispatchResponse();
}
