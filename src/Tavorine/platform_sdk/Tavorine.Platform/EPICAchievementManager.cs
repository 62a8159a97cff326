namespace Tavorine.Platform;

/// <summary>The storefront build without achievements: unlocks nothing.</summary>
public class EPICAchievementManager : IAchievementManager
{
    public void Init() { }

    public void UnlockAchievement(string id) { }
}
