namespace Tavorine.Platform;

/// <summary>An achievement service that unlocks nothing.</summary>
public class DefaultAchievementManager : IAchievementManager
{
    public void Init() { }

    public void UnlockAchievement(string id) { }
}
