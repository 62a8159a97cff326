/*
 * Carries a request's status, optional description and identities; the dictionary may be null and
 * is kept by reference, not copied.
 */
namespace Orbalux.Games;

public class GetPlayerIdentitiesResult
{
    public RequestStatus status;
    public string? description;
    public Dictionary<string, PlayerIdentityResult>? identities;

    public GetPlayerIdentitiesResult(RequestStatus status, string? description, Dictionary<string, PlayerIdentityResult>? identities)
    {
        this.status = status;
        this.description = description;
        this.identities = identities;
    }
}
