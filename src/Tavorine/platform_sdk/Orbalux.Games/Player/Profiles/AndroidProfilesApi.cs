/*
 * Reads and changes player profiles by calling methods on one Java SDK object. The current profile
 * is fetched synchronously and converted at once, while profile lookups and language changes each
 * start a new callback object and return its task. Exceptions in the synchronous calls are turned
 * into error results with the code Internal. The legacy queries stay bound to the Java profile
 * object and run only when the returned profile is asked for them.
 */
using System.Collections.Generic;
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Player.Profiles;

/// <summary>
/// The signed-in player and other players' profiles through the Java layer. Player ids reach the log only by
/// their last characters, tokens never.
/// </summary>
public sealed class AndroidProfilesApi : ProfilesApi
{
    public readonly JavaObject qzgSdk;

    public AndroidProfilesApi(JavaObject sdk)
    {
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public override OrbaluxResult<CurrentProfile> GetCurrentProfile()
    {
        QzLog.Log("GetCurrentProfile");
        try
        {
            // ToCurrentProfile is passed as the converter, so an exception it throws inside this
            // call also ends in the catch below.
            return AndroidJavaConverter.toOrbaluxResult<CurrentProfile>(qzgSdk.Call<JavaObject?>("getCurrentProfile"), ToCurrentProfile);
        }
        catch (Exception ex)
        {
            return new OrbaluxResult<CurrentProfile>(ErrorCodes.Common.Internal, "getCurrentProfile failed: " + ex.Message);
        }
    }

    /// <summary>
    /// Needs a Java profile object; the id, handle and language are copied out now, and each may be
    /// null.
    /// </summary>
    public static CurrentProfile ToCurrentProfile(JavaObject? data)
    {
        var d = AndroidJavaConverter.Require(data, "current profile");
        string? id = d.Call<string?>("getPlayerId");
        string? handle = d.Call<string?>("getHandle");
        string? language = d.Call<string?>("getPreferredLanguage");
        QzLog.Log("GetCurrentProfile result is ID=" + QzLog.RedactId(id) + ", handle=" + handle + ", language=" + language);
        // both are asked anew at every call
        return new CurrentProfileImpl(id, handle, language,
            () => Legacy(d, "getLegacyGamerProfileId", text => QzLog.Log("legacyGamerProfileId=" + QzLog.RedactId(text))),
            () => Legacy(d, "getLegacyGamerAccessToken", _ => { }));
    }

    /// <summary>
    /// Runs one legacy query on the Java profile. It needs its own catch because it is called
    /// through the delegates after GetCurrentProfile has returned, outside that method's try. The
    /// log action lets each query decide what is written: a shortened id for the profile id,
    /// nothing for the token.
    /// </summary>
    private static OrbaluxResult<string> Legacy(JavaObject profile, string method, Action<string?> log)
    {
        try
        {
            return AndroidJavaConverter.toOrbaluxResult(profile.Call<JavaObject?>(method), data =>
            {
                string? text = AndroidJavaConverter.ToText(data);
                log(text);
                return text!;
            });
        }
        catch (Exception ex)
        {
            return new OrbaluxResult<string>(ErrorCodes.Common.Internal, method + " failed: " + ex.Message);
        }
    }

    public override Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs)
    {
        // A null list counts as an empty one, and the Java method is still called.
        var ids = playerIDs ?? new List<string>();
        QzLog.Log("calling GetProfiles " + string.Join(", ", ids.Select(QzLog.RedactId)));
        // one Java String[] argument, not the ids spread out as arguments
        return new AndroidGetProfilesCallback().Start(qzgSdk, new object?[] { ids.ToArray() });
    }

    /// <summary>
    /// Converts a Java map of id to lookup result by walking its entry set. A null map gives an
    /// empty dictionary. A null key or a missing iterator throws, and the entries converted so far
    /// are then lost with it.
    /// </summary>
    public static Dictionary<string, ProfileResult> ToProfileMap(JavaObject? map)
    {
        var result = new Dictionary<string, ProfileResult>();
        if (map == null) return result;
        var iterator = AndroidJavaConverter.Require(map.Call<JavaObject?>("entrySet"), "profile map's entry set").Call<JavaObject?>("iterator")
            ?? throw new JavaBridgeException("the profile map has no iterator");
        while (iterator.Call<bool>("hasNext"))
        {
            var entry = AndroidJavaConverter.Require(iterator.Call<JavaObject?>("next"), "profile map entry");
            string key = entry.Call<string?>("getKey") ?? throw new JavaBridgeException("a profile map entry has a Java null key");
            var value = AndroidJavaConverter.Require(entry.Call<JavaObject?>("getValue"), "profile map value");
            // The Java result is read through its fields error and profile. An entry with neither
            // adds no key, so callers must expect ids they asked for to be absent.
            var error = value.Get<JavaObject?>("error");
            // Assigning by index rather than Add allows the second write below: with both fields
            // set, the error is stored first and then replaced.
            if (error != null) result[key] = new ProfileResult(new OrbaluxError(error.Get<int>("code"), error.Get<string?>("message")));
            // an entry with both keeps the profile
            var profile = value.Get<JavaObject?>("profile");
            if (profile != null) result[key] = new ProfileResult(new Profile(profile.Get<string?>("playerId"), profile.Get<string?>("handle")));
        }
        return result;
    }

    /// <summary>
    /// The Java method name goes to the callback, and the language is the call's one argument.
    /// </summary>
    public override Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage)
    {
        QzLog.Log("SetPreferredLanguage");
        return new AndroidLanguageCallback("setPreferredLanguage").Start(qzgSdk, preferredLanguage);
    }

    public override Task<OrbaluxResult<string>> ResetPreferredLanguage()
    {
        QzLog.Log("ResetPreferredLanguage");
        return new AndroidLanguageCallback("resetPreferredLanguage").Start(qzgSdk);
    }
}
