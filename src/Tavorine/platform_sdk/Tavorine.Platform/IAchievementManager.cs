namespace Tavorine.Platform;

/// <summary>The process-wide achievement service the game master keeps.</summary>
public interface IAchievementManager
{
    void Init();

    /// <summary>Fire and forget: returns at once.</summary>
    void UnlockAchievement(string id);
}

/// <summary>An achievement service that unlocks nothing.</summary>
public class DefaultAchievementManager : IAchievementManager
{
    public void Init() { }

    public void UnlockAchievement(string id) { }
}

/// <summary>The storefront build without achievements: unlocks nothing.</summary>
public class EPICAchievementManager : IAchievementManager
{
    public void Init() { }

    public void UnlockAchievement(string id) { }
}

/// <summary>Unlocks nothing; for builds and tests that must not reach the platform.</summary>
public class StubAchievementManager : IAchievementManager
{
    public void Init() { }

    public void UnlockAchievement(string id) { }
}
