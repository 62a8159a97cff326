/*
 * Drives UnhideUpwards through hero moves and direct calls, checking that its own state, its
 * drawing and the covered cell stay in step. Setup makes the usual room with a folded bridge under
 * the hero, and HeroMove plays a move from wherever she stands. Folded means the covered cell is a
 * hole, while open means it can be crossed. Tests that care about the middle of a slide use Start
 * and Frames, then RunToEnd. The up_down type folds and unfolds again, whereas only_down opens
 * once and stays open.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>The bridge that folds out over the cell above it, on a column of four cells: (1, 0) beyond, (1, -1) covered, (1, -2) the bridge's.</summary>
public class FoldOutBridgeTests : MoveTest
{
    /// <summary>
    /// The hero starts on the bridge's own cell, so a single move up or down already concerns the
    /// bridge.
    /// </summary>
    private static readonly string[] Rows = { "...", "...", ".H.", "..." };

    /// <summary>
    /// The object is built while inactive, so the arrow, the hinge with its front, and the type are
    /// all there when the bridge wakes. The arrow must be added before the hinge, because the
    /// bridge takes them as child 0 and child 1.
    /// </summary>
    public static UnhideUpwards Bridge(Vector3 at, UnhideUpwards.bridge_type type = UnhideUpwards.bridge_type.up_down, Transform? parent = null)
    {
        var o = new SceneObject("Bridge");
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        // Set after the parenting, so the position is the world place even under an area that is
        // itself offset.
        o.Transform.Position = at;
        var arrow = new SceneObject("arrow");
        arrow.Transform.SetParent(o.Transform, keepWorld: false);
        arrow.AddComponent<SpriteRenderer>();
        var hinge = new SceneObject("hinge");
        hinge.Transform.SetParent(o.Transform, keepWorld: false);
        var front = new SceneObject("front");
        front.Transform.SetParent(hinge.Transform, keepWorld: false);
        front.AddComponent<SpriteRenderer>();
        var b = o.AddComponent<UnhideUpwards>();
        b.my_bridge_type = type;
        o.SetActive(true);
        return b;
    }

    /// <summary>
    /// The two assertions are preconditions for the tests that use this: the bridge has found its
    /// cells and has turned the covered one into a hole.
    /// </summary>
    private (TestGrid G, UnhideUpwards B) Setup(UnhideUpwards.bridge_type type = UnhideUpwards.bridge_type.up_down)
    {
        var g = Room(Rows);
        var b = Bridge(new Vector3(1, -2, 0), type);
        Assert.True(b.setup);
        Assert.True(g[1, -1].completely_hidden);
        return (g, b);
    }

    private void HeroMove(TestGrid g, string dir) => Move(g, (int)g.Hero!.mySlot!.Transform.Position.X, (int)g.Hero.mySlot.Transform.Position.Y, Dir(dir));

    /// <summary>
    /// With "up,down,up" on an up_down bridge she goes from (1, -2) to (1, -1), back to (1, -2)
    /// while it folds, and up to (1, -1) again, leaving it open. With only_down the first "up" is
    /// spent on opening, so it takes "up,up" to reach (1, -1).
    /// </summary>
    public static TheoryData<string, UnhideUpwards.bridge_type, string, int, int, bool> Moves => new()
    {
        // the hero's moves, where she ends, and whether the bridge ends folded (its covered cell a hole)
        { "up unfolds and she crosses", UnhideUpwards.bridge_type.up_down, "up", 1, -1, false },
        { "down again folds it behind her", UnhideUpwards.bridge_type.up_down, "up,down", 1, -2, true },
        { "it unfolds again", UnhideUpwards.bridge_type.up_down, "up,down,up", 1, -1, false },
        { "on up past it, it stays open", UnhideUpwards.bridge_type.up_down, "up,up", 1, 0, false },
        { "down off its cell the hole ends the line", UnhideUpwards.bridge_type.up_down, "down", 1, -3, true },
        { "sideways moves leave it", UnhideUpwards.bridge_type.up_down, "right", 2, -2, true },
        { "another column leaves it", UnhideUpwards.bridge_type.up_down, "right,up", 2, -1, true },
        { "a roll-out keeps her in place", UnhideUpwards.bridge_type.only_down, "up", 1, -2, false },
        { "then she crosses", UnhideUpwards.bridge_type.only_down, "up,up", 1, -1, false },
        { "and coming back never folds it", UnhideUpwards.bridge_type.only_down, "up,up,down", 1, -2, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_bridge_follows_the_heros_moves(string name, UnhideUpwards.bridge_type type, string moves, int x, int y, bool folded)
    {
        var (g, b) = Setup(type);
        foreach (var d in moves.Split(',')) HeroMove(g, d);
        Frames(3);
        Assert.True(g[x, y].myContenido == g.Hero, $"{name}: the hero is not on ({x}, {y})");
        Assert.True(folded == b.hidden, name);
        Assert.True(folded == g[1, -1].completely_hidden, $"{name}: covered cell");
        Assert.True(!folded == b.arrow!.FlipY, $"{name}: arrow");
        // Only up_down shows its state through the hinge's height; a roll-out is moved by its
        // animation.
        if (type == UnhideUpwards.bridge_type.up_down)
        {
            Assert.Equal(folded ? UnhideUpwards.FoldedScale : 1f, b.hinge!.LocalScale.Y, 3);
            // The front may be drawn only while folded; an open bridge must have it off.
            Assert.False(b.front!.Enabled && !folded, name);
        }
        // The collider is on exactly while the bridge is folded, for both types.
        Assert.Equal(folded, b.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Unfolding_reopens_the_cell_before_the_line_is_collected_and_grows_the_hinge_during_the_slide()
    {
        var (g, b) = Setup();
        var seen = new List<bool>();
        SlotLine.OnBeforeMovementStart_1 += _ => seen.Add(g[1, -1].completely_hidden);
        Start(g, g[1, -2], MathX.Up);
        // A single false shows two things: the event fired once, and the covered cell was already
        // solid by then. Were it still a hole, the line would stop short of it.
        Assert.Equal(new[] { false }, seen);
        Frames(4);
        // The bounds leave out both end values, so this passes only if the hinge is caught partway
        // through its growth.
        Assert.InRange(b.hinge!.LocalScale.Y, UnhideUpwards.FoldedScale + 0.01f, 0.999f);
        Assert.True(b.front!.Enabled);
        RunToEnd(g);
        Assert.False(b.front.Enabled);
        Assert.Contains("event:/SFX/tile_bridge", OneShots());
    }

    [Fact]
    public void A_refused_unfold_leaves_the_covered_cell_a_hole_and_the_bridge_folded()
    {
        var (g, b) = Setup();
        // This event comes after the bridge has reopened the covered cell, so blocking the move
        // here forces it to undo a step already taken.
        SlotLine.OnBeforeMovementStart_1 += _ => g.Line.movement_blocked_this_frame = true;
        Move(g, 1, -2, MathX.Up);
        Frames(30);
        Assert.True(g[1, -1].completely_hidden);
        Assert.True(b.hidden);
        Assert.Same(g.Hero, g[1, -2].myContenido);
    }

    [Theory]
    [InlineData("templates/contents/box", true)]
    [InlineData("templates/contents/pillar", false)]
    public void Folding_leaves_the_content_beyond_on_its_cell_a_movable_one_hops_in_place(string template, bool hops)
    {
        var (g, b) = Setup();
        HeroMove(g, "up");
        var c = Engine.Scenes.Templates.Instantiate(template, new Vector3(1, 0, 0), 0f, null).GetComponent<Contenido>()!;
        c.PlaceHere(g[1, 0]);
        Start(g, g[1, -1], MathX.Down);
        // For the length of the slide the bridge keeps the content beyond in contenido_fix,
        // whether it can move or not.
        Assert.Same(c, b.contenido_fix);
        // Only the movable content is taken off its cell during the slide; the pillar stays
        // registered there. Both must be back on (1, 0) at the end.
        Assert.Equal(hops, g[1, 0].myContenido == null);
        Frames(4);
        // The hop lifts the box towards negative Z, and it is back at 0 after the move.
        if (hops) Assert.True(c.Transform.Position.Z < -0.05f);
        RunToEnd(g);
        Frames(2);
        Assert.Same(c, g[1, 0].myContenido);
        Assert.Null(b.contenido_fix);
        Assert.Equal(0f, c.Transform.Position.Z, 3);
        Assert.True(g[1, -1].completely_hidden);
        Assert.Same(g.Hero, g[1, -2].myContenido);
    }

    [Fact]
    public void A_roll_out_switches_its_interaction_zone_off_and_plays_its_animation()
    {
        var (g, b) = Setup(UnhideUpwards.bridge_type.only_down);
        b.interaction_trigger = new SceneObject("zone");
        int opened = 0;
        b.OnOpen.AddListener(() => opened++);
        // One move is enough, because a roll-out opens on the first "up" while the hero stays
        // where she is.
        HeroMove(g, "up");
        Assert.False(b.interaction_trigger.ActiveSelf);
        Assert.Equal(1, opened);
        Assert.False(g[1, -1].completely_hidden);
        Assert.Equal(UnhideUpwards.RolledTilt, b.hinge!.LocalTiltX, 3); // the animation rolls it out, not the hinge
    }

    [Fact]
    public void Moveless_folds_wait_for_the_covered_cell_to_empty_and_moveless_unfolds_open_at_once()
    {
        var (g, b) = Setup();
        HeroMove(g, "up");
        b.HideMoveless();
        // Despite its name, this flag marks a fold that is waiting: the hero stands on the covered
        // cell, so it cannot become a hole yet.
        Assert.True(b.open_as_soon_as_free);
        Assert.False(b.hidden);
        HeroMove(g, "right"); // she leaves the covered cell; nothing slides onto it
        Frame();
        Assert.True(b.hidden);
        Assert.False(g[1, -1].completely_hidden); // the hole comes at the next line end
        // She is in column 2 by now, so the end of a line that does not touch the bridge is enough
        // to turn the covered cell into a hole.
        HeroMove(g, "down");
        Assert.True(g[1, -1].completely_hidden);

        b.ShowMoveless();
        Assert.False(b.hidden);
        Assert.False(g[1, -1].completely_hidden);
        // The cell opens at once, but the hinge needs some frames to grow to its full height.
        Frames(20);
        Assert.Equal(1f, b.hinge!.LocalScale.Y, 3);
    }

    [Fact]
    public void A_bridge_set_up_with_something_on_its_covered_cell_starts_open()
    {
        var g = Room("...", ".H.", "...", "...");
        // The hero stands on (1, -1), the cell this bridge would cover, so folding at set-up would
        // put a hole under her.
        var b = Bridge(new Vector3(1, -2, 0));
        Assert.True(b.setup);
        Assert.False(b.hidden);
        Assert.False(g[1, -1].completely_hidden);
        Move(g, 1, -1, MathX.Down); // and folds behind her as usual
        Assert.True(b.hidden);
        Assert.True(g[1, -1].completely_hidden);
    }

    [Fact]
    public void A_bridge_in_a_room_never_entered_is_never_set_up()
    {
        var g = new TestGrid().AddArea("Area", Rows, legend: Legend)
            .AddArea("Other", new[] { "...", "...", "..." }, new Vector3(0, -20, 0), legend: Legend).Start();
        // The second area lies 20 units lower, so the bridge is on that room's (1, -2) and would
        // cover (1, -21). The hero's move in the first room shows that play elsewhere does not set
        // it up.
        var b = Bridge(new Vector3(1, -22, 0), parent: g.Areas[1].Transform);
        HeroMove(g, "right");
        Assert.False(b.setup);
        Assert.False(g[1, -21].completely_hidden);
    }
}
