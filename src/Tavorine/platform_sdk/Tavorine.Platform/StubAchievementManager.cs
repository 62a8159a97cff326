namespace Tavorine.Platform;

/// <summary>Unlocks nothing; for builds and tests that must not reach the platform.</summary>
public class StubAchievementManager : IAchievementManager
{
    public void Init() { }

    public void UnlockAchievement(string id) { }
}
