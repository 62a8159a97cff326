/*
 * Checks the two-players option on the Other page, reached from a paused game, for a pad player, a
 * keyboard player and a lost pad. The device used before the page opens decides the outcome, so
 * the tests add pads and press a button or key before calling OpenOther. The result is read from
 * the option's mark, the number of active players and the error box.
 */
using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>The two-players option: a second player joins only beside a pad player, on a pad of its own.</summary>
public class TwoPlayerTests : MenuTest
{
    private GameplayOther OpenOther()
    {
        PlayGame();
        Menus.Pause();
        Menus.OpenMenu(MenuType.GAMEPLAY_OTHER, Menus.pause_menu);
        Frame();
        return Page<GameplayOther>();
    }

    [Fact]
    public void A_pad_player_with_a_second_pad_gets_a_second_player_and_the_option_removes_it_again()
    {
        var pad = Script.AddGamepad("Pad A");
        Script.AddGamepad("Pad B");
        // The press makes Pad A the player's device, which leaves Pad B free for the second
        // player.
        Script.Press(pad, GamepadButton.South);
        Frames(3);
        var page = OpenOther();
        Assert.False(page.toggle_2p!.ActiveSelf);

        page.OnClick_TwoPlayer();
        Frame();
        Assert.True(page.player_joined.IsAlive());
        Assert.True(page.toggle_2p.ActiveSelf);
        Assert.Equal(2, GameplayOther.ActivePlayers());
        Assert.False(page.confirm_popup!.ActiveSelf);

        page.OnClick_TwoPlayer();
        Frame();
        Assert.False(page.toggle_2p.ActiveSelf);
        Assert.Equal(1, GameplayOther.ActivePlayers());
    }

    [Fact]
    public void A_keyboard_player_gets_the_error_box_and_stays_alone()
    {
        Script.AddGamepad("Pad A");
        // The key press makes this a keyboard player, so the option is refused although a pad is
        // connected.
        Tap(Key.Space);
        var page = OpenOther();

        page.OnClick_TwoPlayer();
        Frames(2);

        Assert.True(page.confirm_popup!.ActiveSelf);
        Assert.Same(page.confirm_popup, Current);
        Assert.False(page.toggle_2p!.ActiveSelf);
        Assert.Equal(1, GameplayOther.ActivePlayers());
        Assert.False(Menus.master_canvas_group!.Interactable);

        Tap(Key.Escape); // Back on the box is its button
        Assert.False(page.confirm_popup.ActiveSelf);
        Assert.Same(page.SceneObject, Current);
        Assert.True(Menus.master_canvas_group.Interactable);
    }

    [Fact]
    public void Losing_the_second_pad_turns_the_option_off()
    {
        var page = OpenOther();
        // The mark is switched on by hand, with no second player joined, so only the reset's
        // effect on the option is tested.
        page.toggle_2p!.SetActive(true);
        page.Reset2P_UI(new System.Numerics.Vector3(1, 2, 0));
        Assert.False(page.toggle_2p.ActiveSelf);
    }
}
