/*
 * Signature of the access-token query that CurrentProfileImpl calls on each request.
 */
namespace Orbalux.Games.Player.Profiles;

public delegate OrbaluxResult<string> LegacyGamerAccessToken();
