using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Tavorine.Grid;

namespace Tavorine.Tests.Flow;

/// <summary>The meadow's room going while a slide's wrap copies are out: nothing dead is lent again.</summary>
public class WrapCopySceneChangeTests : FlowTest
{
    private void Press(Key key)
    {
        var keys = Host.GetSystem<InputSystem>().Keyboard;
        keys.Raw.SetKey(key, true);
        Frame();
        keys.Raw.SetKey(key, false);
    }

    private void Slide(Key key)
    {
        Press(key);
        RunUntil(() => !SlotLine.instance!.isBusy());
        Frames(2);
    }

    [Theory]
    [InlineData("the meadow's scene unloaded")]
    [InlineData("a new game started")]
    public void A_room_gone_mid_slide_leaves_only_live_spares_and_the_next_slides_lend_them(string how)
    {
        NewGame();
        Slide(Key.RightArrow); // spares from a whole slide
        Assert.NotEmpty(WrapCopies.Spares());

        Press(Key.LeftArrow);
        Frames(2);
        var lent = Host.AllObjects(includeInactive: true).Where(o => o.Name == "temp_dummy" && o.IsAlive()).ToList();
        Assert.NotEmpty(lent);
        if (how == "a new game started") NewGame();
        else
        {
            var meadow = SceneFlow.GetSceneByPath(ValleyPath)!;
            SceneFlow.UnloadAsync(meadow);
            RunUntil(() => !meadow.IsLoaded);
            Frames(30);
            // the line outlives the room: its copies went with the room and were dropped when the slide ended
            Assert.All(lent, o => Assert.False(o.IsAlive()));
        }

        Assert.Equal(0, WrapCopies.LentCopies);
        Assert.All(WrapCopies.Spares(), o => Assert.True(o.IsAlive() && !o.ActiveInHierarchy && o.Transform.ChildCount == 0, $"{how}: {o.Name}"));
        if (how != "a new game started") return;

        // the line went with the old game and gave its copies back first; the new game's slides lend them again
        var spares = WrapCopies.Spares().ToHashSet();
        Assert.NotEmpty(spares);
        Slide(Key.RightArrow);
        Slide(Key.LeftArrow);
        Assert.All(WrapCopies.Spares(), o => Assert.True(o.IsAlive() && !o.ActiveInHierarchy));
        Assert.True(spares.IsSubsetOf(WrapCopies.Spares()), "a new game made new copies while spares waited");
    }
}
