/*
 * Takes the Java method name, since several page queries share one converter.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public sealed class AndroidLeaderboardEntriesCallback(string javaMethod) : AndroidResultCallback<LeaderboardEntryPage>(javaMethod, AndroidJavaConverter.ToLeaderboardEntriesResult);
