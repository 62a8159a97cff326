/*
 * Binds the Java method getAchievements to the converter for its list.
 */
namespace Orbalux.Games.Progression.Achievements;

public sealed class AndroidGetAchievementsCallback() : AndroidResultCallback<List<Achievement>>("getAchievements", AndroidJavaConverter.ToAchievementsResult);
