using Engine.Input;
using Engine.UI;

namespace Tavorine.Tests.Menus;

/// <summary>The sheet behind the pages hides the waiting hero on the title and lets the room show through a pause.</summary>
public class BackdropTests : MenuTest
{
    private float BackdropAlpha => Obj("Backdrop").GetComponent<UIImage>()!.Color.A;

    [Fact]
    public void The_backdrop_is_opaque_before_a_game_and_see_through_over_a_paused_one()
    {
        Assert.Equal(Menus.main_menu, Current);
        Assert.Equal(1f, BackdropAlpha);

        PlayGame();
        Tap(Key.Escape);
        Assert.Equal(Menus.pause_menu, Current);
        Assert.Equal(0.82f, BackdropAlpha, 3);
    }
}
