/*
 * Forwards achievement calls to the Java SDK object. Unlocking and listing each start a new
 * callback object, which names the Java method and returns the task, while the panel call is fired
 * with nothing to await.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Progression.Achievements;

public sealed class AndroidAchievements : IAchievementsApi
{
    public readonly JavaObject qzgSdk;

    public AndroidAchievements(JavaObject sdk)
    {
        // A null SDK object is refused here, so the calls below use the field without a check.
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public Task<OrbaluxResult<Achievement>> UnlockAchievement(string achievementName)
    {
        QzLog.Log(" OrbaluxAndroidAchievements UnlockAchievement: " + achievementName);
        return new AndroidUnlockAchievementCallback().Start(qzgSdk, achievementName);
    }

    public Task<OrbaluxResult<List<Achievement>>> GetAchievements()
    {
        QzLog.Log(" OrbaluxAndroidAchievements GetAchievements ");
        return new AndroidGetAchievementsCallback().Start(qzgSdk);
    }

    public void ShowAchievementsPanel()
    {
        QzLog.Log(" OrbaluxAndroidAchievements ShowAchievementsPanel: ");
        AndroidJavaCalls.Fire(qzgSdk, "showAchievementsPanel");
    }
}
