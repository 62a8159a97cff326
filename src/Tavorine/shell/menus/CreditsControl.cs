namespace Tavorine.Shell.Menus;

/// <summary>The credits page. Only the page itself is here so far; the roll comes with the ending.</summary>
public sealed class CreditsControl : SubMenu
{
    public override void OnClick_Back() => Open(MenuType.MAIN);
}
