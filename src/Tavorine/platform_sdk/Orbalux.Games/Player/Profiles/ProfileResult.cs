namespace Orbalux.Games.Player.Profiles;

/// <summary>One player's answer in a profile lookup: the profile or an error.</summary>
public class ProfileResult
{
    public OrbaluxError? Error;
    public Profile? Profile;

    public ProfileResult(Profile profile)
    {
        Profile = profile;
    }

    public ProfileResult(OrbaluxError error)
    {
        Error = error;
    }
}
