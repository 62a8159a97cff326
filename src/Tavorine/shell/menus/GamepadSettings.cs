namespace Tavorine.Shell.Menus;

/// <summary>The gamepad bindings page (its reset buttons carry <see cref="ResetBindings"/>).</summary>
public sealed class GamepadSettings : SubMenu
{
    public override void OnClick_Back() => Open(MenuType.CONTROLS);
}
