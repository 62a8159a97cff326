namespace Tavorine.Shell.Menus;

/// <summary>The video settings: the screen page and the in-game look page.</summary>
public sealed class VideoSettings : SubMenu
{
    public void OnClick_Screen() => Open(MenuType.VIDEO_SCREEN);
    public void OnClick_InGame() => Open(MenuType.VIDEO_INGAME);
    public override void OnClick_Back() => Open(MenuType.SETTINGS);
}
