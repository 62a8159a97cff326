using Engine.Core;
using Orbalux.Games;

namespace Tavorine.Shell.Menus;

/// <summary>The pause page's entry to the platform's achievements panel.</summary>
public sealed class AchievementsButton : Component
{
    public void Open()
    {
        try { OrbaluxGamesSdk.Instance.AchievementsApi.ShowAchievementsPanel(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }
}
