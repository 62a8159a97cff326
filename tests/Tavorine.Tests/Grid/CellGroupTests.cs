/*
 * Covers two ways of cutting cells off: EnableSlots opens or closes a list of cells together, and
 * IgnoreRaft strips the manual links from the cell at its own position. The group tests look at
 * completely_hidden and at the active state separately, because a closed cell may stay as a hole
 * or be switched off altogether. The marker tests run a frame before anything else, so the marker
 * can act once, and then make a real move to see it act again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class CellGroupTests : MoveTest
{
    private static EnableSlots Group(params Slot[] cells)
    {
        var group = new SceneObject("bridge").AddComponent<EnableSlots>();
        group.slots_to_enable = cells;
        return group;
    }

    /// <summary>
    /// Placed 10 back along z from the cells and tagged as the main camera, with a small view so
    /// that distant cells are off screen.
    /// </summary>
    private SceneObject Camera(Vector3 at)
    {
        var o = new SceneObject("cam") { Tag = Engine.Rendering.Camera.MainCameraTag };
        o.Transform.Position = at + new Vector3(0, 0, -10);
        o.AddComponent<Camera>().OrthographicSize = 1f;
        return o;
    }

    [Fact]
    public void A_group_opens_and_closes_its_cells_together_skipping_empty_entries()
    {
        var g = Room("Ho.o");
        // The empty entry stands between two real ones, so the checks on cell 3 show that the loop
        // carries on past it.
        var group = Group(g[1, 0], null!, g[3, 0]);
        group.Execute();
        Assert.False(g[1, 0].completely_hidden || g[3, 0].completely_hidden);
        group.Hide();
        Assert.True(g[1, 0].completely_hidden && g[3, 0].completely_hidden);
        group.Show();
        Assert.False(g[1, 0].completely_hidden);

        // With this flag on and the group's own object off, the close request must do nothing, and
        // cell 1 stays open from the Show above.
        group.only_if_active = true;
        group.SceneObject.SetActive(false);
        group.DisableSlots(false);
        Assert.False(g[1, 0].completely_hidden);
    }

    [Fact]
    public void A_fast_close_leaves_the_contents_look_alone_and_a_plain_close_dims_them()
    {
        var g = Room("H.B.B");
        var before = g.Content(2, 0).rendererContenido!.Color;
        Group(g[2, 0]).DisableSlots(true);
        Assert.True(g[2, 0].completely_hidden);
        // A fast close still hides the tile; it only spares the content's colour.
        Assert.False(g[2, 0].myTile!.GetRenderer()!.Enabled);
        Assert.Equal(before, g.Content(2, 0).rendererContenido!.Color);

        Group(g[4, 0]).DisableSlots(false);
        Assert.Equal(Contenido.HiddenSlotTint, g.Content(4, 0).rendererContenido!.Color);
    }

    [Fact]
    public void Closing_with_just_disable_switches_an_off_screen_cell_off_without_a_hole_or_effect()
    {
        // Thirty cells at x = 0 to 29 and the hero at x = 30, under the camera: cell 29 is in view
        // and cell 0 far outside it.
        var g = Room(new string('.', 30) + "H");
        Camera(new Vector3(30, 0, 0));
        Frame();
        var far = g[0, 0];
        var near = g[29, 0];
        var group = Group(far, near);
        group.just_disable_if_not_visible = true;
        group.Hide();
        Frame();
        Assert.False(far.SceneObject.ActiveSelf);
        Assert.False(far.completely_hidden);
        Assert.True(near.SceneObject.ActiveSelf);
        Assert.True(near.completely_hidden);
        Assert.Equal(1, g.Area.scenery!.ChildCount); // the one effect, for the cell on screen
    }

    [Fact]
    public void A_cut_off_cell_has_no_manual_links_either_way_after_any_move_and_shows_the_tile_lying_on_it()
    {
        var g = Room("H..", "...");
        var cell = g[1, -1];
        cell.manual_link.up = g[1, 0];
        g[1, 0].manual_link.down = cell;
        cell.manual_link.left = g[0, -1];
        g[0, -1].manual_link.right = cell;
        // An ordinary link, set as a control: only manual links may be cut, so this one has to
        // survive.
        cell.links.right = g[2, -1];
        var marker = new SceneObject("ignore raft");
        // The marker finds its cell by position, so it must lie exactly where the cell is.
        marker.Transform.Position = cell.Transform.Position;
        var sr = marker.AddComponent<SpriteRenderer>();
        marker.AddComponent<IgnoreRaft>();
        Frame();
        Assert.False(cell.manual_link.AnySet);

        // links come back (a script), then any move cuts them again
        cell.manual_link.up = g[1, 0];
        g[1, 0].manual_link.down = cell;
        // The move runs in the top row while the cut cell lies in the row below, so the links are
        // cut again after a move that does not touch the cell.
        Move(g, 0, 0, MathX.Right);
        Assert.False(cell.manual_link.AnySet);
        Assert.Null(g[1, 0].manual_link.down);
        Assert.Null(g[0, -1].manual_link.right);
        Assert.Same(g[2, -1], cell.links.right);
        Assert.Same(cell.GetTile()!.GetRenderer()!.Sprite, sr.Sprite);
        Assert.True(cell.disable_zone_child);
        Assert.False(cell.zone_child_slot!.ActiveSelf);
    }

    [Fact]
    public void A_cut_off_marker_with_no_cell_under_it_warns_once_and_does_nothing()
    {
        var g = Room("H..");
        var marker = new SceneObject("stray ignore raft");
        marker.Transform.Position = new Vector3(9, 9, 0);
        marker.AddComponent<IgnoreRaft>();
        Frame();
        Move(g, 0, 0, MathX.Right);
        // Counted after both the first frame and a move, so a warning repeated on each move would
        // fail here.
        Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("stray ignore raft"));
    }
}
