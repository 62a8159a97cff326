/*
 * Ties the Java method getProfiles to AndroidProfilesApi.ToProfileMap, which converts its answer.
 */
namespace Orbalux.Games.Player.Profiles;

public sealed class AndroidGetProfilesCallback() : AndroidResultCallback<Dictionary<string, ProfileResult>>("getProfiles", AndroidProfilesApi.ToProfileMap);
