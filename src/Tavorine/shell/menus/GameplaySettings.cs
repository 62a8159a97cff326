namespace Tavorine.Shell.Menus;

/// <summary>The gameplay settings: assists, statistics and the other options.</summary>
public sealed class GameplaySettings : SubMenu
{
    public void OnClick_Assist() => Open(MenuType.GAMEPLAY_ASSIST);
    public void OnClick_Stats() => Open(MenuType.GAMEPLAY_STATS);
    public void OnClick_Other() => Open(MenuType.GAMEPLAY_OTHER);
    public override void OnClick_Back() => Open(MenuType.SETTINGS);
}
