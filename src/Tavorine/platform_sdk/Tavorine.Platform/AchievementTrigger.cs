using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Platform;

/// <summary>Unlocks its achievement when a level script (or the goo) runs <see cref="Execute"/>.</summary>
public sealed class AchievementTrigger : Component
{
    public Achievements achievement_id;

    public void Execute()
    {
        var manager = GameMasterManager.achievementManager;
        if (manager == null) return;
        string id = achievement_id.ToString();
        // a line for whoever reads the log, not a warning: an unlock is the game going well
        Log.Info("ACHIEVEMENT COMPLETED - " + id, this);
        manager.UnlockAchievement(id);
    }
}
