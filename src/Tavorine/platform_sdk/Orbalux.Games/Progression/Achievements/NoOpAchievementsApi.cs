namespace Orbalux.Games.Progression.Achievements;

/// <summary>Every unlock succeeds at once; there is no list and no panel.</summary>
public class NoOpAchievementsApi : IAchievementsApi
{
    public Task<OrbaluxResult<Achievement>> UnlockAchievement(string achievementName) =>
        Task.Run(() => new OrbaluxResult<Achievement>(new Achievement(achievementName, false)));

    public Task<OrbaluxResult<List<Achievement>>> GetAchievements() =>
        Task.Run(() => new OrbaluxResult<List<Achievement>>(new List<Achievement>()));

    public void ShowAchievementsPanel() { }
}
