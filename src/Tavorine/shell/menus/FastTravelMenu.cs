namespace Tavorine.Shell.Menus;

/// <summary>The fast-travel page of trailer builds. Only the page itself is here so far; the destinations come with the trailer tools.</summary>
public sealed class FastTravelMenu : SubMenu
{
    public override void OnClick_Back() => Open(MenuController.onPause ? MenuType.PAUSE : MenuType.MAIN);
}
