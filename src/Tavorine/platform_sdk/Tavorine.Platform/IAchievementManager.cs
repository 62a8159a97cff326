namespace Tavorine.Platform;

/// <summary>The process-wide achievement service the game master keeps.</summary>
public interface IAchievementManager
{
    void Init();

    /// <summary>Fire and forget: returns at once.</summary>
    void UnlockAchievement(string id);
}
