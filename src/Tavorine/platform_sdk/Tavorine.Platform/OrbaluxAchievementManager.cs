using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Performance.Telemetry;

namespace Tavorine.Platform;

/// <summary>Unlocks achievements on the platform and reports the story's milestones to its telemetry.</summary>
public class OrbaluxAchievementManager : IAchievementManager
{
    public const string progressCheckpointType = "StoryProgress";

    public void Init() { }

    public void UnlockAchievement(string id)
    {
        var sdk = OrbaluxGamesSdk.Instance;
        try
        {
            // neither awaited nor inspected: the platform keeps its own record of what failed
            _ = sdk.AchievementsApi.UnlockAchievement(id);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, nameof(OrbaluxAchievementManager));
        }

        InGameEvent? milestone = CheckpointOf(id) is int n
            ? new ProgressCheckpointComplete(n, id, progressCheckpointType, "")
            : id == nameof(Achievements.game_completed_any) ? new GameComplete() : null;
        if (milestone == null) return;
        try { sdk.TelemetryApi.LogEvent(milestone); }
        catch (Exception ex) { Log.Exception(ex, nameof(OrbaluxAchievementManager)); }
    }

    /// <summary>The story checkpoint an achievement marks, by exact id; none for every other.</summary>
    public static int? CheckpointOf(string? id) => id switch
    {
        "town1_completed" => 1,
        "town2_completed" => 2,
        "reach_t3" => 3,
        "town4_completed" => 4,
        "town5_completed" => 5,
        _ => null,
    };
}
