/*
 * Exercises two floor mechanisms on small rooms: a cursor (Plegable) that folds the cells of its
 * column away as lines move, and a RetractBridge opened and closed over one cell. The cursor tests
 * build a room from row strings, place the cursor by hand, run moves through the inherited Move
 * helper and read the column x = 1 back as a string with Folded. The bridge tests make their
 * component with Retract, give it its cell and let one frame pass before using it. Rows run
 * downwards, so row r of a room lies at y = -r.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>The folding stack's cursor and the bridge opened and closed by hand.</summary>
public class FoldingStackTests : MoveTest
{
    /// <summary>
    /// The hero starts at (0, -4), and the whole column beside her, x = 1, is empty so that nothing
    /// stops the cursor from folding it.
    /// </summary>
    private static readonly string[] Rows = { "...", "...", "...", "...", "H.." };

    /// <summary>
    /// The two sounds differ so that the one-shot log can tell a fold (tile_appear) from an unfold
    /// (tile_bridge).
    /// </summary>
    private static Plegable Cursor(Vector3 at)
    {
        var o = new SceneObject("Cursor");
        o.Transform.Position = at;
        o.AddComponent<SpriteRenderer>();
        var p = o.AddComponent<Plegable>();
        p.forward = AudioController.Sfx("tile_appear");
        p.backward = AudioController.Sfx("tile_bridge");
        return p;
    }

    /// <summary>
    /// Reads x = 1 from y = 0 down to y = -4: 's' for a cell hidden as static, 'o' for one hidden
    /// in another way, '.' for one still there. With only (1, -3) folded, r = 3 gives the 's' and
    /// the result is "...s.".
    /// </summary>
    private static string Folded(TestGrid g) =>
        string.Concat(Enumerable.Range(0, 5).Select(r => g[1, -r].completely_hidden ? (g[1, -r].static_hidden ? 's' : 'o') : '.'));

    [Fact]
    public void Moves_up_fold_cell_after_cell_and_moves_down_unfold_the_last_first()
    {
        var g = Room(Rows);
        var p = Cursor(new Vector3(1, -3, 0));
        // Each move folds the cell under the cursor and sends the cursor one cell up, so y = -3,
        // -2 and -1 go in that order and it rests on the unfolded y = 0.
        for (int i = 0; i < 3; i++) Move(g, 0, -4, MathX.Up);
        Assert.Equal(".sss.", Folded(g));
        Assert.Equal(new Vector3(1, 0, 0), p.Transform.Position);
        Assert.Equal(new[] { g[1, -3], g[1, -2], g[1, -1] }, p.hidden_slots);
        Assert.Contains("event:/SFX/tile_appear", OneShots());

        // Unfolding takes the last entry of hidden_slots first: (1, -1) returns, then (1, -2), and
        // the cursor steps back onto each cell it restores.
        Move(g, 0, -4, MathX.Down);
        Move(g, 0, -4, MathX.Down);
        Assert.Equal("...s.", Folded(g));
        Assert.Equal(new Vector3(1, -2, 0), p.Transform.Position);
        Assert.Equal(new[] { g[1, -3] }, p.hidden_slots);
        Assert.Contains("event:/SFX/tile_bridge", OneShots());

        // an end pass no line set-up came before (a raft's move) does not unfold again
        p.AfterMovement();
        Assert.Equal("...s.", Folded(g));
        Assert.Single(p.hidden_slots);
    }

    public static TheoryData<string, string[], int, int, string, string> Refusals => new()
    {
        // the room (cursor at (1, -3)), the move (through x, y), and the column x = 1 afterwards, top down
        { "a move down with nothing folded", Rows, 0, -4, "down", "....." },
        { "a sideways move", Rows, 0, -4, "right", "....." },
        { "a content of another tag on the cursor's cell", new[] { "...", "...", "...", ".B.", "H.." }, 0, -4, "up", "....." },
        { "a line of one cell", new[] { " ..", " ..", " ..", " ..", "H.." }, 0, -4, "up", "....." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Nothing_folds(string name, string[] rows, int x, int y, string dir, string column)
    {
        var g = Room(rows);
        var p = Cursor(new Vector3(1, -3, 0));
        Move(g, x, y, Dir(dir));
        // The two extra frames would expose a fold that was applied late instead of during the
        // move.
        Frames(2);
        Assert.True(column == Folded(g), name);
        Assert.Empty(p.hidden_slots);
        Assert.Equal(new Vector3(1, -3, 0), p.Transform.Position);
    }

    [Fact]
    public void A_refused_content_flashes_the_cursor_red_and_the_move_still_happens()
    {
        var g = Room("...", "...", "...", ".B.", "H..");
        var p = Cursor(new Vector3(1, -3, 0));
        Move(g, 0, -4, MathX.Up);
        // The colour must equal RefusedColor exactly at this moment, so a change to the flash's
        // timing breaks the check even if the cursor still flashes.
        Seconds(1.1f);
        Assert.Equal(Plegable.RefusedColor, p.GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(g.Hero, g[0, -3].myContenido);

        // a content of the tag it takes is folded away with its cell
        p.allow_tag = "box";
        // The first move carried the hero to (0, -3), so the second has to go through that cell.
        Move(g, 0, -3, MathX.Up);
        Assert.True(g[1, -3].completely_hidden);
    }

    [Fact]
    public void A_fold_whose_move_is_cancelled_leaves_the_cell_and_the_stack_as_they_were()
    {
        var g = Room(Rows);
        var p = Cursor(new Vector3(1, -3, 0));
        // The handler blocks the frame just before the line would start, which cancels the move.
        // Collider, hidden flag, stack and pending action are all checked because each could be
        // left half changed by a fold that was prepared but not carried out.
        SlotLine.OnBeforeMovementStart_2 += _ => g.Line.movement_blocked_this_frame = true;
        Move(g, 0, -4, MathX.Up);
        Frames(30);
        Assert.Empty(p.hidden_slots);
        Assert.True(g[1, -3].myCollider!.Enabled);
        Assert.False(g[1, -3].completely_hidden);
        Assert.Equal(Plegable.action.none, p.awaiting_action);
    }

    /// <summary>
    /// Child 0 is the look of the open bridge, and the test reads its active state by that index,
    /// so it has to stay the first child.
    /// </summary>
    private static RetractBridge Retract(TestGrid g, int x, int y)
    {
        var o = new SceneObject("Retract");
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<SpriteRenderer>();
        new SceneObject("open look").Transform.SetParent(o.Transform, keepWorld: false);
        var r = o.AddComponent<RetractBridge>();
        r.toggle_sfx = AudioController.Sfx("tile_bridge");
        r.blocked_sfx = AudioController.Sfx("blocked");
        return r;
    }

    [Fact]
    public void The_retracting_bridge_opens_a_hole_and_closes_an_empty_cell()
    {
        var g = Room("Ho.");
        var r = Retract(g, 1, 0);
        r.mySlot = g[1, 0];
        Frame();
        Assert.True(g[1, 0].has_bridge && g[1, 0].hidden_no_shadow);
        Assert.False(r.Transform.GetChild(0).SceneObject.ActiveSelf);
        r.Toggle();
        Assert.False(g[1, 0].IsHidden());
        Assert.True(r.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Contains("event:/SFX/tile_bridge", OneShots());
        r.Toggle();
        Assert.True(g[1, 0].completely_hidden);
        Assert.False(g[1, 0].myTile!.GetRenderer()!.Enabled);
    }

    [Theory]
    [InlineData("H..", "hero", true)]
    [InlineData("HP.", "pillar", false)]
    public void The_retracting_bridge_will_not_close_under_a_content(string rows, string what, bool audible)
    {
        var g = Room(rows);
        var r = Retract(g, 1, 0);
        r.mySlot = g[1, 0];
        Frame();
        if (what == "hero") Move(g, 0, 0, MathX.Right);
        var c = g[1, 0].myContenido!;
        // Counting from here keeps the sounds of the hero's own move out of the comparison.
        int before = OneShots().Count;
        r.Close();
        Assert.False(g[1, 0].IsHidden());
        Assert.Equal(audible, OneShots().Skip(before).Contains("event:/SFX/blocked"));
        Assert.Equal(audible ? 1 : 0, OneShots().Count - before);
        // Only the hero's refusal is audible and visible: her first child is tweened along with
        // the blocked sound, while a pillar keeps the cell open in silence.
        if (audible) Assert.True(Engine.Tweening.Tweens.IsTweening(c.Transform.GetChild(0)));
    }
}
