/*
 * Binds the Java method getCurrentPlayerEntry to the single-entry converter.
 */
namespace Orbalux.Games.Progression.Leaderboards;

public sealed class AndroidLeaderboardEntryCallback() : AndroidResultCallback<LeaderboardEntry>("getCurrentPlayerEntry", AndroidJavaConverter.ToLeaderboardEntry);
