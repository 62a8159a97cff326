namespace Tavorine.Shell.Menus;

/// <summary>The controls settings: the keyboard and the gamepad binding pages.</summary>
public sealed class ControlSettings : SubMenu
{
    public void OnClick_Keyboard() => Open(MenuType.KEYBOARD);
    public void OnClick_Gamepad() => Open(MenuType.GAMEPAD);
    public override void OnClick_Back() => Open(MenuType.SETTINGS);
}
