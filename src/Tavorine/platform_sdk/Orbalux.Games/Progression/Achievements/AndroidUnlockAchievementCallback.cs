/*
 * Binds unlockAchievement to its converter; the null-forgiving mark checks nothing at run time.
 */
namespace Orbalux.Games.Progression.Achievements;

public sealed class AndroidUnlockAchievementCallback() : AndroidResultCallback<Achievement>("unlockAchievement", data => AndroidJavaConverter.ToAchievementEntry(data)!);
