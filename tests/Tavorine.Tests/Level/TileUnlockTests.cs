/*
 * Follows collected tiles from the story variable to the on-screen counter and on to a hole being
 * restored. Counter builds the interface by hand, SetCount writes the variable, and Unlock places
 * a TileUnlock on a cell. Execute on the unlock then either spends one tile and opens the hole or
 * leaves both as they were.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Tavorine.Level.Props;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>The tile counter and holes restored by spending collected tiles, on small rooms.</summary>
public class TileUnlockTests : MoveTest
{
    /// <summary>
    /// TileCountUI is added last, when its children are already in place. Their order also matters:
    /// Icon, Count, Frame makes the number child 1, which the spending test looks up by index.
    /// </summary>
    private static (TileCountUI Ui, UIGroup Group, UIText Text) Counter()
    {
        var ui = new SceneObject("Tile Counter");
        var group = ui.AddComponent<UIGroup>();
        group.Alpha = 0f;
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(ui.Transform, keepWorld: false);
        var tile = new SceneObject("Tile");
        tile.Transform.SetParent(icon.Transform, keepWorld: false);
        tile.AddComponent<UIImage>();
        var count = new SceneObject("Count");
        count.Transform.SetParent(ui.Transform, keepWorld: false);
        var text = count.AddComponent<UIText>();
        var frame = new SceneObject("Frame");
        frame.Transform.SetParent(ui.Transform, keepWorld: false);
        frame.AddComponent<UIImage>();
        return (ui.AddComponent<TileCountUI>(), group, text);
    }

    /// <summary>
    /// Takes any object so that tests can also store text, a boolean or nothing where a number
    /// belongs.
    /// </summary>
    private static void SetCount(object? value) => StoryLayer.System.Lua.SetVar(TileCountControl.Variable, value);

    /// <summary>
    /// Gives only a position. The unlock finds its cell from that, and brings its own BoxCollider.
    /// </summary>
    private static TileUnlock Unlock(TestGrid g, int x, int y)
    {
        var o = new SceneObject("Unlock");
        o.Transform.Position = new Vector3(x, y, 0);
        return o.AddComponent<TileUnlock>();
    }

    [Fact]
    public void A_collected_tile_shows_the_counter_and_a_second_one_soon_after_leaves_the_first_hide_in_force()
    {
        Room("H..");
        var (_, group, text) = Counter();
        var collect = new SceneObject("Tiles").AddComponent<TileCountControl>();
        collect.Increase();
        Seconds(1f);
        collect.Increase();
        Assert.Equal("2", text.Text);
        Assert.Equal(1f, group.Alpha, 3);
        // This is 2.6 seconds after the first tile. Had the second tile at 1 second restarted the
        // two-second wait, the counter would still be showing.
        Seconds(1.6f); // two seconds after the first tile and the fade
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void Standing_at_an_unlock_keeps_the_counter_shown_and_spending_the_last_tile_restores_the_hole_and_hides_it()
    {
        var g = Room("H.o.", "....");
        var (ui, group, text) = Counter();
        SetCount(1.0);
        var unlock = Unlock(g, 2, 0);
        // A width of 3 centred on x = 2 reaches from 0.5 to 3.5, so the hero triggers it from 1,0
        // without entering the hole.
        unlock.GetComponent<BoxCollider>()!.Size = new Vector2(3f, 1f); // the zone reaches the cells beside the hole
        Frames(2);
        Assert.Same(g[2, 0], unlock.mySlot);
        Move(g, 0, -1, MathX.Right); // another line: nothing shows
        Assert.Equal(0f, group.Alpha, 3);
        Move(g, 0, 0, MathX.Right);
        Frames(3);
        Assert.True(ui.showing);
        // Longer than the two seconds a collected tile is shown for, so it is the hero's presence
        // that keeps the counter up.
        Seconds(3f);
        Assert.Equal(1f, group.Alpha, 3);

        unlock.Execute();
        Assert.Equal(0, TileCountUI.Count());
        Assert.Equal("0", text.Text);
        Assert.False(g[2, 0].completely_hidden);
        Assert.False(unlock.SceneObject.ActiveSelf);
        Assert.False(ui.showing);
        Seconds(0.6f);
        Assert.Equal(0f, group.Alpha, 3);
        // Walking from 1,0 onto 2,0 proves that the hole can now be stood on.
        Move(g, 1, 0, MathX.Right);
        Assert.Equal("..H.", Contents(g)[0]);
    }

    /// <summary>
    /// A fraction, text, a boolean and a missing value all count as no tiles. Only 4.0 can be
    /// spent, and it leaves 3.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(2.5, false)]
    [InlineData("3", false)]
    [InlineData(true, false)]
    [InlineData(null, false)]
    [InlineData(4.0, true)]
    public void Spending_reads_the_count_as_a_whole_number_and_with_none_flashes_red_and_changes_nothing(object? value, bool spends)
    {
        var g = Room("H.o.");
        var (ui, _, text) = Counter();
        SetCount(value);
        var unlock = Unlock(g, 2, 0);
        Frame();
        unlock.Execute();
        Assert.Equal(spends, !g[2, 0].completely_hidden);
        Assert.Equal(spends, !unlock.SceneObject.ActiveSelf);
        Assert.Equal(spends ? 3 : 0, TileCountUI.Count());
        var number = ui.Transform.GetChild(1).SceneObject.GetComponent<UIText>()!;
        if (!spends) Assert.Equal(new Color(1, 0, 0, 1), number.Color);
        // The red lasts less than 1.1 seconds, after which the number is white again.
        Seconds(1.1f);
        Assert.Equal(Color.White, number.Color);
    }

    [Fact]
    public void An_unlock_over_no_cell_says_so_and_keeps_the_tiles()
    {
        var g = Room("H..");
        Counter();
        SetCount(2.0);
        // The cell 7,7 lies outside the three-cell room, so there is nothing to restore and the
        // count must stay at 2.
        var unlock = Unlock(g, 7, 7);
        unlock.Execute();
        Assert.Equal(2, TileCountUI.Count());
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Unlock'") && e.Message.Contains("no cell"));
    }
}
