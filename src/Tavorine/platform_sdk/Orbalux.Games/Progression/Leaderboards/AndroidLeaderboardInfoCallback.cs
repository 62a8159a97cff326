/*
 * Binds the Java method getLeaderboardInfo to the converter for board info.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public sealed class AndroidLeaderboardInfoCallback() : AndroidResultCallback<LeaderboardInfo>("getLeaderboardInfo", AndroidJavaConverter.ToLeaderboardInfo);
