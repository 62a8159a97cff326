/*
 * Serializable player id and handle, both null until they are set.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class LeaderboardProfile
{
    public string? profileId;
    public string? handle;
}
