/*
 * Builds a room with a chain of skip points and pushes the hero along it, checking hops, arrows,
 * the confirmation box and the outcome event. Build wires SkipMaster, its box and a SkipGroup
 * whose child objects are the points, then raises the scene-loaded event so that the master takes
 * the chain up. After that a test enters the mode with Skip.Interaction, sends pushes through
 * Push, and reads the hero's cell, the arrows and _outcomes. Entering works only while she stands
 * on a point of the chain, so tests with another chain move her onto it first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Assist;

/// <summary>Skip mode hops the hero along the scene's chain one point per push and runs the puzzle's outcome on confirmation.</summary>
public class SkipTests : AssistTest
{
    private SkipMaster Skip = null!;
    private SkipGroup Chain = null!;
    /// <summary>
    /// Counts runs of the outcome events. ConfirmSkip should raise it by one, and cancelling should
    /// leave it alone.
    /// </summary>
    private int _outcomes;

    //   H.a     the chain: (0,0) -> (2,0) -> (2,-2) -> (0,-2)!   ('!' carries the outcome)
    //   ...
    //   !.b
    private void Build(bool allowed = true, params (int X, int Y, bool Event)[] points)
    {
        Room("H..", "...", "...");
        G.Master.game_started = true;
        // With no points given, the chain runs over the four corners. The array order becomes the
        // child order, and that is the order of the hops.
        if (points.Length == 0) points = new[] { (0, 0, false), (2, 0, false), (2, -2, false), (0, -2, true) };

        var skipObj = new SceneObject("Skip Master");
        Skip = skipObj.AddComponent<SkipMaster>();
        Skip.skip_allowed = allowed;
        var box = new SceneObject("Skip Box");
        box.SetActive(false);
        Skip.skip_popup = box.AddComponent<UIGroup>();

        // The chain hangs under an object carrying the skip tag, not under the master.
        var holder = new SceneObject("Skip") { Tag = SkipMaster.SkipTag };
        var chainObj = new SceneObject("Chain");
        chainObj.Transform.SetParent(holder.Transform);
        Chain = chainObj.AddComponent<SkipGroup>();
        Chain.highlight_template = Marker();
        foreach (var (x, y, ev) in points)
        {
            var p = new SceneObject($"point {x},{y}");
            p.Transform.SetParent(chainObj.Transform);
            p.Transform.Position = new Vector3(x, y, 0);
            if (ev)
            {
                // The event sits on a child of the point, which is what makes that point an
                // outcome point.
                var e = new SceneObject("outcome");
                e.Transform.SetParent(p.Transform);
                e.AddComponent<GenericEvent>().OnExecute.AddListener(() => _outcomes++);
            }
        }
        // The points must already exist as children here, since this call turns them into slots of
        // the grid.
        Chain.RetrieveSlots();
        // On this event the master adopts the chain as its current group and shows or hides it by
        // skip_allowed.
        GameMasterManager.RaiseSceneLoaded();
        Frames(2);
    }

    /// <summary>
    /// The child order matters: Arrows reads child 1 as the arrow holder and expects right, left,
    /// up, down below it.
    /// </summary>
    private static SceneObject Marker()
    {
        var m = new SceneObject("marker");
        m.SetActive(false);
        new SceneObject("ring").Transform.SetParent(m.Transform);
        var arrows = new SceneObject("arrows");
        arrows.Transform.SetParent(m.Transform);
        foreach (var n in new[] { "right", "left", "up", "down" }) new SceneObject(n).Transform.SetParent(arrows.Transform);
        return m;
    }

    /// <summary>
    /// Taken from the cell that holds her, not from her own transform, so it tells where the grid
    /// has her.
    /// </summary>
    private Vector3 HeroAt => G.Hero!.mySlot!.Transform.Position;

    /// <summary>
    /// The two extra frames let the key be seen up again, so that the next call counts as a new
    /// push.
    /// </summary>
    private void Push(Key key, int frames = 4)
    {
        Script.Hold(key, frames);
        Frames(frames + 2);
    }

    /// <summary>
    /// Gives the lit arrows of point i as letters in the fixed order r, l, u, d. On the default
    /// chain, point 0 at (0, 0) has only (2, 0) beside it and gives "r"; point 1 has (0, 0) to its
    /// left and (2, -2) below and gives "ld".
    /// </summary>
    private string Arrows(int i)
    {
        var arrows = Chain.all_highlight[i].Transform.GetChild(1);
        return string.Concat(Enumerable.Range(0, 4).Where(a => arrows.GetChild(a).SceneObject.ActiveSelf).Select(a => "rlud"[a]));
    }

    [Fact]
    public void Each_push_hops_once_and_an_outcome_point_opens_the_box_and_holds_her()
    {
        Build();
        Skip.Interaction();
        Assert.True(Skip.skip_on);
        Assert.True(G.Line.MovementBlocked());
        Assert.Equal("r", Arrows(0));
        Assert.Equal("ld", Arrows(1));

        Push(Key.LeftArrow); // toward no neighbour: consumed, no hop
        Assert.Equal(new Vector3(0, 0, 0), HeroAt);
        Push(Key.RightArrow, frames: 10); // held: one hop
        Assert.Equal(new Vector3(2, 0, 0), HeroAt);
        // A hop must also empty the cell she left, or the grid would hold her in two places.
        Assert.Null(G[0, 0].myContenido);
        Push(Key.DownArrow);
        Assert.Equal(new Vector3(2, -2, 0), HeroAt);
        Assert.False(Skip.PopupShown);
        Push(Key.LeftArrow);
        Assert.Equal(new Vector3(0, -2, 0), HeroAt);
        Assert.True(Skip.PopupShown);

        // from the outcome point nothing moves her, not even back along the chain
        Push(Key.RightArrow);
        Push(Key.UpArrow);
        Assert.Equal(new Vector3(0, -2, 0), HeroAt);

        // Confirming does four things: it runs the outcome once, ends the mode, releases the
        // blocker and closes the box. The point at child index 3, the one with the outcome, is
        // switched off as well.
        Skip.ConfirmSkip();
        Assert.Equal(1, _outcomes);
        Assert.False(Skip.skip_on);
        Assert.False(G.Line.MovementBlocked());
        Assert.False(Skip.PopupShown);
        Assert.False(Chain.Transform.GetChild(3).SceneObject.ActiveSelf);

        // the spent point is out of the chain: a later skip cannot hop back onto it and run it again
        Skip.MoveYornaTo(G[2, -2]);
        Skip.Interaction();
        // Left from (2, -2) used to lead to the outcome point at (0, -2); with that point spent
        // there is no neighbour that way, and she stays.
        Push(Key.LeftArrow);
        Assert.Equal(new Vector3(2, -2, 0), HeroAt);
        Assert.Equal(1, _outcomes);
    }

    /// <summary>
    /// Cancelling leaves the outcome unrun and sets ignore_until_release, so a button still down
    /// from the box cannot fire an interaction as the mode ends.
    /// </summary>
    [Fact]
    public void Cancel_ends_skip_mode_and_the_interaction_waits_for_the_button_to_be_up()
    {
        Build(points: new[] { (0, 0, false), (1, 0, true) });
        Skip.Interaction();
        Push(Key.RightArrow);
        Assert.True(Skip.PopupShown);
        Skip.CancelSkip();
        Assert.False(Skip.skip_on);
        Assert.True(Manager.ignore_until_release);
        Assert.False(G.Line.MovementBlocked());
        Assert.Equal(0, _outcomes);
    }

    [Fact]
    public void A_diagonal_push_hops_by_either_component_and_the_next_point_comes_first()
    {
        //   .p.    the hero between the previous point p (up from her) and the next one n (right of her):
        //   .Hn    up and right together match both, and the next one wins
        Build(points: new[] { (1, 0, false), (1, -1, false), (2, -1, false) });
        // She starts on (0, 0), which is not in this chain, and must be put on a point before the
        // mode will start.
        Skip.MoveYornaTo(G[1, -1]);
        Skip.Interaction();
        Script.Hold(Key.UpArrow, 3).Hold(Key.RightArrow, 3);
        Frames(5);
        Assert.Equal(new Vector3(2, -1, 0), HeroAt);

        // back on the middle point, up and left match only the previous one
        Skip.MoveYornaTo(G[1, -1]);
        Script.Hold(Key.UpArrow, 3).Hold(Key.LeftArrow, 3);
        Frames(5);
        Assert.Equal(new Vector3(1, 0, 0), HeroAt);
    }

    public static TheoryData<int, int, string> Directions => new()
    {
        { 1, 1, "up" }, { -1, -1, "down" }, { 2, 1, "right" }, { -2, -1, "left" }, { 0, 1, "up" }, { 1, 0, "right" },
    };

    /// <summary>
    /// She-independent check of the static helper, measured from the centre of a 5 x 5 room so that
    /// offsets of up to 2 stay inside. Offset (2, 1) gives right because 2 exceeds 1, while (1, 1)
    /// is a tie and gives up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void The_direction_to_a_point_follows_the_larger_distance_and_equal_ones_count_as_vertical(int dx, int dy, string dir)
    {
        var g = TestGrid.Build(".....", ".....", ".....", ".....", ".....");
        var from = g[2, -2];
        var to = g[2 + dx, -2 + dy];
        var expected = dir switch { "up" => MathX.Up, "down" => MathX.Down, "right" => MathX.Right, _ => MathX.Left };
        Assert.Equal(expected, SkipGroup.GetDir(from, to));
    }

    [Fact]
    public void A_point_outside_the_active_area_is_no_candidate()
    {
        Build();
        var (x, y) = (2, 0);
        // The area is cleared after Build has collected the slots, so the test passes only if the
        // area is checked when the mode is used and not just at collection. Point 0 then loses its
        // only arrow.
        G[x, y].myArea = null; // as if it lay in another area
        Skip.Interaction();
        Push(Key.RightArrow);
        Assert.Equal(new Vector3(0, 0, 0), HeroAt);
        Assert.Equal("", Arrows(0));
    }

    /// <summary>
    /// ToggleSkip shows or hides the chain at once. The second half assigns skip_allowed and raises
    /// the scene-loaded event instead, and expects the chain shown with no frame stepped.
    /// </summary>
    [Fact]
    public void The_option_shows_and_hides_the_chain_and_a_loaded_scene_follows_it()
    {
        Build(allowed: false);
        Assert.False(Chain.SceneObject.ActiveSelf);
        Skip.ToggleSkip();
        Assert.True(Chain.SceneObject.ActiveSelf);
        Skip.ToggleSkip();
        Assert.False(Chain.SceneObject.ActiveSelf);

        Skip.skip_allowed = true;
        GameMasterManager.RaiseSceneLoaded();
        Assert.True(Chain.SceneObject.ActiveSelf);
        Assert.Same(Chain, Skip.currentGroup);
    }

    /// <summary>
    /// A refused start must not leave a movement blocker behind, or she would be stuck outside the
    /// mode.
    /// </summary>
    [Fact]
    public void Skip_mode_needs_a_chain_and_the_hero_on_one_of_its_points()
    {
        Build();
        Skip.MoveYornaTo(G[1, -1]); // off the chain
        Skip.Interaction();
        Assert.False(Skip.skip_on);
        Assert.False(G.Line.MovementBlocked());

        Skip.currentGroup = null;
        Skip.Interaction();
        Assert.False(Skip.skip_on);
    }

    /// <summary>
    /// The record is changed to false between capture and apply, so the final check can pass only
    /// if ApplyGeneral writes the option. Separate GameSaveState objects are used, so the value
    /// travels in the record alone.
    /// </summary>
    [Fact]
    public void The_option_is_kept_with_the_slot()
    {
        Build(allowed: true);
        var record = new Tavorine.Persistence.SaveManager2.GeneralData();
        new Tavorine.Persistence.GameSaveState().CaptureGeneral(record);
        Assert.True(record.skip_enabled);
        record.skip_enabled = false;
        new Tavorine.Persistence.GameSaveState().ApplyGeneral(record);
        Assert.False(Skip.skip_allowed);
    }

    [Fact]
    public void A_chain_without_points_is_reported_with_its_object()
    {
        Build(points: new[] { (0, 0, false) });
        var empty = new SceneObject("Empty Chain").AddComponent<SkipGroup>();
        Frame();
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("skip chain 'Empty Chain'") && e.Message.Contains("no skip points"));
        _ = empty;
    }

    /// <summary>
    /// The entry lies under the hero and must be marked same-cell, or it would never be offered.
    /// Its event calls the chain's Interaction, which works as a switch: the first tap starts the
    /// mode and its blocker, the second ends both. That needs the prompt and the key to keep
    /// working while the blocker is held.
    /// </summary>
    [Fact]
    public void The_prompt_of_the_chain_entry_stays_in_skip_mode_and_using_it_again_ends_the_mode()
    {
        Build();
        var entry = Thing(0, 0, sameTile: true, name: "Skip Stone");
        entry.OnInteraction.AddListener(Chain.Interaction);
        Manager.Check();
        Frames(2);
        Tap();
        Assert.True(Skip.skip_on);
        Seconds(0.3f);
        Assert.True(Icon.Visible);
        Tap();
        Assert.False(Skip.skip_on);
        Assert.False(G.Line.MovementBlocked());
    }
}
