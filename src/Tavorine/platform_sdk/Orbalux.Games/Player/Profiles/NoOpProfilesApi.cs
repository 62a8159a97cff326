/*
 * Serves profile calls without a platform behind them. The language setters replace the held
 * profile with a new object, which later GetCurrentProfile calls return; nothing is stored beyond
 * this instance.
 */
namespace Orbalux.Games.Player.Profiles;

/// <summary>A fixed profile held in memory; its language can be set and reset, lookups of others always fail.</summary>
public class NoOpProfilesApi : IProfilesApi
{
    public const string DefaultLanguage = "no-OP";

    /// <summary>
    /// Volatile because the setters swap the reference while the tasks they start read it on pool
    /// threads.
    /// </summary>
    private volatile CurrentProfile _editorCurrentProfile = new("0", "NoOp_player", DefaultLanguage);

    public OrbaluxResult<CurrentProfile> GetCurrentProfile()
    {
        QzLog.Log("GetCurrentProfile");
        return new OrbaluxResult<CurrentProfile>(_editorCurrentProfile);
    }

    public Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs)
    {
        QzLog.Log("GetProfiles");
        // The lookup fails as a result with the code Internal and no message; the task itself
        // completes normally.
        return Task.Run(() => new OrbaluxResult<Dictionary<string, ProfileResult>>(ErrorCodes.Common.Internal, null));
    }

    public Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage)
    {
        var current = _editorCurrentProfile;
        // A new object is built so that the one held before keeps its language: after setting
        // "fr", the new profile is still player "0" but with "fr".
        _editorCurrentProfile = new CurrentProfile(current.PlayerID, current.Handle, preferredLanguage);
        QzLog.Log("SetPreferredLanguage");
        return Task.Run(() => new OrbaluxResult<string>(_editorCurrentProfile.PreferredLanguage!));
    }

    public Task<OrbaluxResult<string>> ResetPreferredLanguage()
    {
        var current = _editorCurrentProfile;
        // Returns to DefaultLanguage, whatever was set before, and keeps the id and handle.
        _editorCurrentProfile = new CurrentProfile(current.PlayerID, current.Handle, DefaultLanguage);
        QzLog.Log("ResetPreferredLanguage");
        return Task.Run(() => new OrbaluxResult<string>(_editorCurrentProfile.PreferredLanguage!));
    }
}
