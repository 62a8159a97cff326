/*
 * Puts one keyboard and two gamepad overrides on the player's actions, then resets them by a
 * page's own button or by ResetAll, and compares the override paths that remain. Each page's reset
 * must leave the other scheme's overrides alone.
 */
using Engine.Input;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>The reset buttons of the keyboard and gamepad pages.</summary>
public class BindingResetTests : MenuTest
{
    private InputActionAsset Actions => Facade.playerInput!.Actions;

    private void Override()
    {
        Frame();
        // The numbers are positions in each action's binding list, so reordering bindings in the
        // action asset would move these overrides to other controls.
        var move = Actions.FindAction("Movement")!;
        move.ApplyBindingOverride(1, "keyboard/i");      // W -> I
        move.ApplyBindingOverride(11, "gamepad/rightStick"); // d-pad -> right stick
        Actions.FindAction("Interaction")!.ApplyBindingOverride(3, "gamepad/buttonNorth");
    }

    private string?[] Overrides() => Actions.AllActions.SelectMany(a => a.Bindings).Select(b => b.OverridePath).Where(p => p != null).ToArray();

    [Theory]
    [InlineData(MenuType.KEYBOARD, "Keyboard Page", new[] { "gamepad/rightStick", "gamepad/buttonNorth" })]
    [InlineData(MenuType.GAMEPAD, "Gamepad Page", new[] { "keyboard/i" })]
    public void A_page_reset_removes_the_overrides_of_its_own_scheme(MenuType type, string page, string[] left)
    {
        Override();
        Menus.OpenMenu(type, Current);
        Frame();

        ClickOn(Obj(page + "/Panel/Reset Controls"));

        // Both sides are sorted because Overrides follows the order of the asset, which does not
        // matter here.
        Assert.Equal(left.OrderBy(x => x), Overrides().OrderBy(x => x));
    }

    [Fact]
    public void Reset_all_removes_every_override()
    {
        Override();
        Obj("Keyboard Page").GetComponent<ResetBindings>()!.ResetAll();
        Assert.Empty(Overrides());
    }
}
