/*
 * Achievement calls: two answer through a task, the panel call returns nothing.
 */
namespace Orbalux.Games.Progression.Achievements;

public interface IAchievementsApi
{
    Task<OrbaluxResult<Achievement>> UnlockAchievement(string achievementName);

    Task<OrbaluxResult<List<Achievement>>> GetAchievements();

    void ShowAchievementsPanel();
}
