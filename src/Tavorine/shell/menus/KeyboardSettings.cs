namespace Tavorine.Shell.Menus;

/// <summary>The keyboard bindings page (its reset buttons carry <see cref="ResetBindings"/>).</summary>
public sealed class KeyboardSettings : SubMenu
{
    public override void OnClick_Back() => Open(MenuType.CONTROLS);
}
