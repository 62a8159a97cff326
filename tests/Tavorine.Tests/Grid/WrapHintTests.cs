/*
 * Checks where ShowLoopingOptions places its four arrows, in what colour, and when it lays them
 * out again. Tests build a grid first, then call Hints for the component, and read the result
 * through Shown, which lists active arrows in the fixed order up, down, right, left. Some call
 * UpdateOpt directly; others rely on a freed grid, a hidden cell or a camera reset to cause the
 * layout. One test instead covers ShowHiddenSlot, which opens a hidden cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class WrapHintTests : MoveTest
{
    /// <summary>
    /// The object is off while the arrows are assigned, so the component first becomes active with
    /// all four set; the extra frame then lets it start.
    /// </summary>
    private ShowLoopingOptions Hints()
    {
        var o = new SceneObject("wrap hints");
        o.SetActive(false);
        var hints = o.AddComponent<ShowLoopingOptions>();
        hints.up = Arrow("up");
        hints.down = Arrow("down");
        hints.right = Arrow("right");
        hints.left = Arrow("left");
        o.SetActive(true);
        Frame();
        return hints;
    }

    /// <summary>
    /// The renderer sits on a child, and the arrow starts inactive, so Shown lists only arrows the
    /// component has switched on.
    /// </summary>
    private static SceneObject Arrow(string name)
    {
        var arrow = new SceneObject(name);
        var sprite = new SceneObject("sprite");
        sprite.Transform.SetParent(arrow.Transform, false);
        sprite.AddComponent<SpriteRenderer>();
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>Each shown arrow as "name@x,y".</summary>
    private static string Shown(ShowLoopingOptions h) => string.Join(" ",
        new[] { h.up, h.down, h.right, h.left }.Where(a => a!.ActiveSelf)
            .Select(a => $"{a!.Name}@{a.Transform.Position.X},{a.Transform.Position.Y}"));

    /// <summary>
    /// Rows run downwards from y 0. In the corner case the hero is at 2,0: going up she would
    /// arrive at 2,-2, so "up" marks her cell and "down" the arrival cell; going right she would
    /// arrive at 0,0, which "left" marks.
    /// </summary>
    public static TheoryData<string[], string> Layouts => new()
    {
        // the hero in the middle has neighbours all round
        { new[] { "...", ".H.", "..." }, "" },
        // at the right end of a row of five: on her cell and on the row's left end; the one-cell column shows nothing
        { new[] { "....H" }, "right@4,0 left@0,0" },
        // at a corner: both axes
        { new[] { "..H", "...", "..." }, "up@2,0 down@2,-2 right@2,0 left@0,0" },
        // in the middle of a column of three and a row of one: nothing
        { new[] { ".", "H", "." }, "" },
        // at the top of a column of two
        { new[] { "H", "." }, "up@0,0 down@0,-1" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Arrows_show_where_the_hero_wraps_and_on_the_cell_she_would_arrive_at(string[] rows, string expected)
    {
        var g = Room(rows);
        var h = Hints();
        h.UpdateOpt();
        Assert.Equal(expected, Shown(h));
    }

    [Fact]
    public void Toward_another_area_only_the_arrow_on_the_heros_cell_shows_and_its_colour_is_the_zone_colour()
    {
        // The second area is shifted by 5, so its cells are at x 5 and 6; the links join x 0
        // leftwards to x 6, and x 6 rightwards back to x 0.
        var g = new TestGrid().AddArea("A", new[] { ".H" }).AddArea("B", new[] { ".." }, new Vector3(5, 0, 0));
        g.Link(0, 0, MathX.Left, 6, 0);
        g.Link(6, 0, MathX.Right, 0, 0);
        g.Start();
        var h = Hints();
        h.UpdateOpt();
        Assert.Equal("right@1,0", Shown(h));
        Assert.Equal(new[] { g[1, 0] }, h.current_slots);
        Seconds(0.4f);
        var zone = g[1, 0].zone_child_slot!.GetComponent<SpriteRenderer>()!.Color;
        // Only red, green and blue come from the zone marking; the arrow itself must be fully
        // opaque after the 0.4 s.
        Assert.Equal(new Color(zone.R, zone.G, zone.B, 1f), h.right_sr!.Color);
    }

    [Theory]
    [InlineData(13, false, true)]
    [InlineData(31, false, false)]
    [InlineData(13, true, false)]
    public void A_far_arrival_arrow_joins_the_camera_framing_a_second_after_a_move_unless_too_far_or_framing_is_off(int length, bool ignore, bool joins)
    {
        // The hero stands at x = length - 1 and would arrive at x 0, so the arrow is 12 cells away
        // for length 13 and 30 for length 31.
        var g = Room(new string('.', length - 1) + "H", new string('.', length));
        var h = Hints();
        ShowLoopingOptions.ignore_framing = ignore;
        Move(g, 0, -1, MathX.Right); // the other row: the hero stays at the end of hers
        var group = g.Camera.tGroup!;
        Seconds(0.9f);
        // An index of -1 means the arrow is not in the camera's target group; the two waits check
        // 0.9 s and then 1.1 s, either side of the one-second delay.
        Assert.Equal(-1, group.IndexOf(h.left!.Transform));
        Seconds(0.2f);
        Assert.Equal(joins, group.IndexOf(h.left!.Transform) >= 0);
        // the next layout takes it out again
        h.UpdateOpt();
        Assert.Equal(-1, group.IndexOf(h.left!.Transform));
    }

    [Fact]
    public void The_arrows_fade_out_while_the_grid_is_busy_and_come_back_when_it_is_free()
    {
        var g = Room("..H");
        var h = Hints();
        h.UpdateOpt();
        Assert.True(h.right!.ActiveSelf);
        g.Line.AddMovementBlocker();
        Seconds(0.3f);
        // Shown goes by the active flag, so an empty text means the arrows were switched off, not
        // merely made transparent.
        Assert.Equal("", Shown(h));
        g.Line.RemoveMovementBlocker();
        Frame();
        Assert.Equal("right@2,0 left@0,0", Shown(h));
    }

    [Fact]
    public void A_shown_cell_turning_hidden_lays_the_arrows_out_again()
    {
        var g = Room("..H");
        var h = Hints();
        h.UpdateOpt();
        // UpdateOpt is not called again here. With x 0 hidden, the hero at x 2 would arrive at x
        // 1, so the left arrow must move there.
        g[0, 0].ForceHidden(true);
        Frames(2);
        Seconds(0.3f);
        Assert.Equal("right@2,0 left@1,0", Shown(h));
    }

    [Fact]
    public void A_hidden_cell_opens_once_only_when_the_heros_own_move_heads_onto_it()
    {
        var g = Room("H..", "...");
        var cell = g[1, 0];
        cell.hidden_but_active = true;
        cell.ForceHidden(false);
        var reveal = new SceneObject("reveal");
        // The reveal object gets no reference to the cell, only the same position, set before its
        // component is added.
        reveal.Transform.Position = cell.Transform.Position;
        var show = reveal.AddComponent<ShowHiddenSlot>();
        Frame();

        Move(g, 1, -1, MathX.Up); // its column moves, but not from the hero's cell onto it
        Assert.True(cell.completely_hidden);
        Assert.True(reveal.ActiveSelf);

        Move(g, 0, 0, MathX.Right);
        // Both flags must have dropped, since either one left true fails this check.
        Assert.False(cell.completely_hidden || cell.hidden_but_active);
        Assert.False(reveal.ActiveSelf);
    }

    [Fact]
    public void The_camera_reset_lays_the_arrows_out_and_a_cell_without_zone_marking_keeps_its_arrow_colour_with_a_warning()
    {
        var g = Room("..H");
        var h = Hints();
        // Cell 0,0 is where the left arrow goes, so its marking must be gone before the reset
        // triggers the layout; the arrow is still shown, with a warning logged.
        g[0, 0].zone_child_slot = null;
        g.Camera.ResetCamera();
        Assert.Equal("right@2,0 left@0,0", Shown(h));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no zone marking"));
    }
}
