/*
 * Follows wrap copies round their cycle: a slide or CreateDummy borrows one from WrapCopies, the
 * end of the slide or ReturnDummy gives it back, and it waits inactive until the next loan. A copy
 * is a holder with pieces under it, and spares of both kinds are counted apart. Look writes a copy
 * and its tree as text, so that a lent one can be compared with a new one. Filmed does the same
 * for the draw list of a whole slide. The later tests break the cycle by stopping, switching off,
 * altering or destroying.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Moves;

/// <summary>The wrap copies a slide gives back are lent again to the next one, looking and drawing as new ones.</summary>
public class WrapCopyReuseTests : MoveTest
{
    /// <summary>
    /// Finds only copies out on loan: a returned copy is renamed to SpareName and drops out of this
    /// search.
    /// </summary>
    private IEnumerable<SceneObject> Dummies() => Host.AllObjects(includeInactive: true).Where(o => o.Name == "temp_dummy" && o.IsAlive());

    /// <summary>Everything about a copy that shows or moves it, its tree included; not which objects it is made of.</summary>
    private static string Look(Transform t)
    {
        // Differences show up as differences in the text, so a property left out of Describe is
        // not compared at all.
        var sb = new StringBuilder();
        Describe(t, sb);
        return sb.ToString();
    }

    private static void Describe(Transform t, StringBuilder sb)
    {
        var o = t.SceneObject;
        sb.Append($"{o.Name} under {t.Parent?.Name ?? "-"} at {t.Position} local {t.LocalPosition} rot {t.Rotation} scale {t.LocalScale} tilt {t.LocalTiltX}");
        sb.Append($" active {o.ActiveSelf}/{o.ActiveInHierarchy} tag {o.Tag} layer {o.Layer} [{string.Join(",", o.Components.Select(c => c.GetType().Name))}]");
        // The renderer part is written only where there is one; an object without it is still
        // described by its place, state and components.
        if (o.GetComponent<SpriteRenderer>() is { } r)
            sb.Append($" sprite {r.Sprite?.Name} material {r.SharedMaterial.Name} own {r.HasOwnMaterial} block {r.HasPropertyBlock}"
                + $" sorting {r.SortingLayerName}/{r.SortingOrder} colour {r.Color} flips {r.FlipX}/{r.FlipY} mode {r.DrawMode} size {r.Size}"
                + $" sort point {r.SortPointMode} mask {r.MaskInteraction} enabled {r.Enabled}");
        sb.Append(" {");
        foreach (var child in t.Children) Describe(child, sb);
        sb.Append('}');
    }

    /// <summary>
    /// The object itself comes first, then its whole tree, so that holder and pieces can be checked
    /// alike.
    /// </summary>
    private static IEnumerable<SceneObject> Parts(Transform t) =>
        new[] { t.SceneObject }.Concat(t.Children.SelectMany(Parts));

    private static string Look(SceneObject o) => Look(o.Transform);

    /// <summary>
    /// Needs a content on the cell, because the extra sprite hangs on that content's
    /// renderer_parent; the flower goes on the tile. The unusual scale, flip, order and rotation
    /// would expose a copy that kept default values.
    /// </summary>
    private static void Decorate(TestGrid g, int x, int y, bool tinted = true)
    {
        var deco = new SceneObject("flower");
        deco.Transform.SetParent(g[x, y].myTile!.Transform, keepWorld: false);
        deco.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var r = deco.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteRegistry.Get("deco-bush");
        r.FlipX = true;
        r.SortingOrder = 3;
        var box = g.Content(x, y);
        var extra = new SceneObject("extra");
        extra.Transform.SetParent(box.renderer_parent, keepWorld: false);
        extra.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0);
        extra.Transform.LocalRotation = 20f;
        var e = extra.AddComponent<SpriteRenderer>();
        e.Sprite = SpriteRegistry.Get("deco-bush");
        if (tinted) e.Color = new Color(1f, 0.5f, 0.5f, 0.8f);
        box.additionalSprites = new[] { e };
    }

    /// <summary>
    /// The landing cell is where the wrapped front ends up: in the column "H", ".", "B" the box
    /// leaves the bottom at (0, -2) and lands on (0, 0). With the link, the box lands on (3, 0) and
    /// not on the rear of the line.
    /// </summary>
    public static TheoryData<string, string[], int, int, string, int, int, bool, bool, bool> Wraps => new()
    {
        // case, room, start x, y, direction, the cell the wrapped front lands on, a content travels, decorations, a link (1,0) -> (3,0)
        { "a tile wraps along a row", new[] { "H.." }, 0, 0, "right", 0, 0, false, false, false },
        { "a box wraps along a row", new[] { "H.B" }, 0, 0, "right", 0, 0, true, false, false },
        { "the hero wraps leftwards", new[] { "H.." }, 0, 0, "left", 2, 0, true, false, false },
        { "a box wraps down a column", new[] { "H", ".", "B" }, 0, 0, "down", 0, 0, true, false, false },
        { "a decorated tile and a box with an extra sprite wrap", new[] { "H.B" }, 0, 0, "right", 0, 0, true, true, false },
        { "a box jumps a link", new[] { "HB ..." }, 0, 0, "right", 3, 0, true, false, true },
    };

    /// <summary>
    /// After the slide both copies are made from the same cell: one from spares, one new once the
    /// spares are used up. They must then be equal in look and differ only in the objects they
    /// consist of.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wraps))]
    public void A_copy_given_back_is_lent_again_looking_and_drawing_as_a_new_one(
        string rule, string[] rows, int x, int y, string dir, int fx, int fy, bool travels, bool decorated, bool link)
    {
        var g = Room(rows);
        if (decorated) Decorate(g, 2, 0);
        if (link) g.Link(1, 0, MathX.Right, 3, 0).SetConnection();

        Start(g, g[x, y], Dir(dir));
        // Three frames let the slide move and fade its copies, so there is something to undo when
        // they come back.
        Frames(3);
        var slid = Dummies().Select(o => o.Transform).ToHashSet();
        Assert.True(slid.Count > 0, rule);
        RunToEnd(g);
        Assert.Empty(Dummies());
        var spares = WrapCopies.Spares().ToHashSet();
        // A spare must be alive, inactive and kept in the keep-alive scene.
        Assert.All(spares, o => Assert.True(o.IsAlive() && !o.ActiveInHierarchy && o.Scene == Host.KeepAliveScene, rule));

        // something new drawn as the tile at the same place: a new copy would draw over it
        var cell = g[fx, fy];
        var newcomer = new SceneObject("newcomer").AddComponent<SpriteRenderer>();
        newcomer.Transform.Position = cell.Transform.Position;
        SlotUtils.CopySpriteRenderer(cell.myTile!.GetRenderer()!, newcomer);

        var reused = SlotUtils.CreateDummy(cell, travels);
        // The holder must be one that served in the slide, and the next check asks the same of its
        // pieces. A new piece in an old holder would pass the first check alone.
        Assert.True(slid.Contains(reused), rule);
        Assert.All(Parts(reused), o => Assert.True(spares.Contains(o), $"{rule}: {o.Name} was made new"));
        // the spares used up, the next copy is made new
        while (WrapCopies.SpareCopies + WrapCopies.SparePieces > 0) SlotUtils.CreateDummy(cell, travels);
        var made = SlotUtils.CreateDummy(cell, travels);
        Assert.DoesNotContain(Parts(made), o => spares.Contains(o));
        Assert.True(Look(made) == Look(reused), $"{rule}:\n{Look(made)}\n{Look(reused)}");

        var drawn = new List<Renderer>();
        Host.GetSystem<RenderWorld>().CollectDrawList(drawn);
        var tileCopy = reused.Children.Single(c => c.Name == "temp_tile_dummy").SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.True(drawn.IndexOf(tileCopy) > drawn.IndexOf(newcomer), $"{rule}: the lent copy draws under what was made before it");

        // nothing of the slide it served still moves or fades it
        var look = Look(reused);
        Frames(40);
        Assert.True(look == Look(reused), rule);
    }

    /// <summary>Every frame's draw list while a move slides: what is drawn, where, how and in which order.</summary>
    private List<string> Filmed(TestGrid g, int x, int y, Vector3 dir)
    {
        // Takes the draw list before each Frame call, so the first entry is the picture straight
        // after Start.
        var frames = new List<string>();
        var drawn = new List<Renderer>();
        Start(g, g[x, y], dir);
        while (g.Line.on_movement)
        {
            Host.GetSystem<RenderWorld>().CollectDrawList(drawn);
            frames.Add(string.Join("; ", drawn.Select(r => r is SpriteRenderer s
                ? $"{s.Name} {s.Sprite?.Name} {s.Transform.Position} {s.Transform.Rotation} {s.Transform.LossyScale} {s.Color} {s.SortingLayerName}/{s.SortingOrder} {s.FlipX}"
                : r.Name)));
            Assert.True(frames.Count < 600, "the move did not end");
            Frame();
        }
        return frames;
    }

    /// <summary>
    /// The move back undoes the move there. In "H.B" the hero goes to 1 and the box wraps to 0;
    /// leftwards she returns to 0 and the box wraps back to 2.
    /// </summary>
    public static TheoryData<string, string[], int, int, string, string> ThereAndBack => new()
    {
        // case, room, start x, y, there, back
        { "a box along a row", new[] { "H.B", "..." }, 0, 0, "right", "left" },
        { "a box up a column", new[] { "B.", "H.", ".." }, 0, -1, "up", "down" },
        { "a decorated tile and its box", new[] { "H.B" }, 0, 0, "right", "left" },
    };

    /// <summary>
    /// The first film uses new copies and the second only spares, from the same starting room, so
    /// any difference between frames comes from the reuse.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThereAndBack))]
    public void A_slide_with_spares_is_drawn_frame_by_frame_as_the_same_slide_with_new_copies(string rule, string[] rows, int x, int y, string there, string back)
    {
        var g = Room(rows);
        // a wrap gives a content's extra sprites the colour of its main one: untinted, the room is the same again after two moves
        if (rule.Contains("decorated")) Decorate(g, 2, 0, tinted: false);
        var heroAt = g.Hero!.mySlot!;
        var first = Filmed(g, x, y, Dir(there)); // the first copies are made new
        Seconds(2f); // the tilts ease back after a move
        var p = g.Hero!.mySlot!.Transform.Position;
        // Cells lie on whole numbers, so the cast gives back the hero's cell exactly.
        Move(g, (int)p.X, (int)p.Y, Dir(back));
        Seconds(2f);
        Assert.Same(heroAt, g.Hero!.mySlot);
        var spares = WrapCopies.Spares().ToHashSet();
        var again = Filmed(g, x, y, Dir(there));
        // The same set of spares before and after means that the slide borrowed from it, gave
        // everything back and added nothing.
        Assert.True(spares.SetEquals(WrapCopies.Spares()), $"{rule}: the slide made new copies beside the spares");
        Assert.Equal(first.Count, again.Count);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i] == again[i], $"{rule}, frame {i}:\n{first[i]}\n{again[i]}");
    }

    /// <summary>
    /// The first two moves, one each way, make the copies that this room needs. The six that follow
    /// repeat the same pair, so the object count must stand still.
    /// </summary>
    [Fact]
    public void Spares_are_lent_before_anything_is_made_so_a_room_of_steady_moves_makes_no_new_copies()
    {
        var g = Room("H.B", "...");
        Move(g, 0, 0, MathX.Right);
        Move(g, 1, 0, MathX.Left);
        int objects = Host.ObjectCount;
        // Even turns start from cell 0 to the right, odd ones from cell 1 to the left, which is
        // where the hero stands each time.
        for (int i = 0; i < 6; i++) Move(g, i % 2 == 0 ? 0 : 1, 0, i % 2 == 0 ? MathX.Right : MathX.Left);
        Frame(); // the frame's destroys
        Assert.Equal(objects, Host.ObjectCount);
        Assert.Equal(0, WrapCopies.LentCopies);
    }

    /// <summary>
    /// Goes through the steps of a move by hand, because the test needs the handle of the one slide
    /// routine in order to stop it.
    /// </summary>
    [Fact]
    public void Stopping_a_single_slide_gives_its_copy_back_still_though_its_sequence_plays_on()
    {
        var g = Room("H.B");
        var slots = SlotUtils.GetEntireLine(MathX.Right, g[0, 0], true);
        var md = g.Line.CreateMovementData(slots, MathX.Right, true);
        g.Line.SetMovementDataUp(ref md);
        var routine = g.Line.StartRoutine(g.Line.MovementCoroutine(md));
        Frames(3);
        var copy = Dummies().Single().Transform;
        var renderers = copy.SceneObject.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(2, renderers.Length); // the box's and its tile's
        g.Line.StopRoutine(routine);

        // The sequence must still be running, or the copy would stand still for that reason alone
        // and the check below would prove nothing.
        Assert.True(g.Line.master_tween!.IsActive, "the sequence ended with the stopped slide");
        Assert.Equal(WrapCopies.SpareName, copy.Name);
        var parked = renderers.Select(r => (r.Transform.Position, r.Color)).ToArray();
        Frames(30);
        // The renderers were collected while the copy was lent, so the same objects are compared
        // after it has been taken apart and parked.
        Assert.Equal(parked, renderers.Select(r => (r.Transform.Position, r.Color)).ToArray());
    }

    /// <summary>
    /// Switching the controller off ends the slide from outside, and the copies must come back on
    /// that path too.
    /// </summary>
    [Fact]
    public void Switching_the_controller_off_mid_slide_gives_back_live_spares_that_stay_where_they_were_parked()
    {
        var g = Room("H.B");
        Start(g, g[0, 0], MathX.Right);
        Frames(3);
        g.Line.Enabled = false;
        Frame();
        Assert.Empty(Dummies());
        var spares = WrapCopies.Spares().ToList();
        Assert.NotEmpty(spares);
        var at = spares.Select(Look).ToArray();
        Frames(30);
        Assert.All(spares, o => Assert.True(o.IsAlive() && !o.ActiveInHierarchy));
        // Comparing the full text also catches a tween that would move or fade a spare while it is
        // inactive.
        Assert.Equal(at, spares.Select(Look).ToArray());
        g.Line.Enabled = true;
        Move(g, 0, 0, MathX.Right);
        // The interrupted slide did not count: hero and box were still on 0 and 2, so this move
        // brings her to 1 and wraps the box to 0. Had it counted, the result would be ".BH".
        Assert.Equal(new[] { "BH." }, Contents(g));
        Assert.Empty(Dummies());
    }

    /// <summary>
    /// Changes the properties that Look prints on all parts of a copy, returns it, and compares it
    /// with a new one.
    /// </summary>
    [Fact]
    public void Whatever_was_changed_on_a_lent_copy_is_undone_before_it_is_lent_again()
    {
        var g = Room("H.B");
        Decorate(g, 2, 0);
        var copy = SlotUtils.CreateDummy(g[2, 0], true);
        foreach (var o in Parts(copy))
        {
            o.Tag = "Player";
            o.Layer = 5;
            o.Transform.LocalScale = new Vector3(2, 2, 1);
            o.Transform.LocalTiltX = 10f;
            o.Transform.Rotation = 45f;
            // The holder has no renderer, so only its tag, layer and transform are changed.
            if (o.GetComponent<SpriteRenderer>() is not { } r) continue;
            r.Color = new Color(1, 0, 0, 0.1f);
            r.Material.SetFloat("_highlight", 1f); // its own material
            var block = new PropertyBlock();
            block.SetFloat("_highlight", 2f);
            r.SetPropertyBlock(block);
            (r.DrawMode, r.Size, r.SortPointMode, r.MaskInteraction) = (SpriteDrawMode.Tiled, new Vector2(3, 3), SpriteSortPoint.Pivot, SpriteMaskInteraction.VisibleInsideMask);
            (r.FlipX, r.FlipY, r.SortingOrder, r.SortingLayerName) = (true, true, 40, "GroundLevel");
            r.Enabled = false;
        }
        copy.GetChild(1).SceneObject.SetActive(false);
        // The tween lasts 5 seconds and is still running when the copy is returned, so the return
        // has to end it.
        Tweens.Move(copy, new Vector3(9, 9, 0), 5f);
        SlotUtils.ReturnDummy(copy);
        // Read before the next loan, which takes the pieces out again.
        int pieces = WrapCopies.SparePieces;

        var reused = SlotUtils.CreateDummy(g[2, 0], true);
        Assert.Same(copy, reused);
        // With the spare pieces used up, the next CreateDummy has to build new ones, which makes
        // it a fair model to compare with.
        Assert.Equal(0, WrapCopies.SparePieces);
        var made = SlotUtils.CreateDummy(g[2, 0], true);
        Assert.Equal(4, pieces); // the box, its extra sprite, the tile and its flower
        Assert.True(Look(made) == Look(reused), $"\n{Look(made)}\n{Look(reused)}");
        // A tween that had survived would pull the reused copy towards (9, 9) during these frames,
        // while the new one stays put.
        Frames(10);
        Assert.True(Look(made) == Look(reused), "a tween on the copy outlived its return");
    }

    /// <summary>
    /// Two copies are out at once: one is destroyed before its return, the other comes back with a
    /// foreign object under its first piece and a DestroyDummy on its second.
    /// </summary>
    [Fact]
    public void A_copy_destroyed_while_lent_is_dropped_and_strangers_parented_into_a_copy_go_with_it()
    {
        var g = Room("H.B");
        var lost = SlotUtils.CreateDummy(g[2, 0], true);
        var kept = SlotUtils.CreateDummy(g[2, 0], true);
        var stranger = new SceneObject("stranger");
        stranger.Transform.SetParent(kept.GetChild(0), keepWorld: false);
        var marked = kept.GetChild(1).SceneObject;
        marked.AddComponent<Tavorine.Presentation.DestroyDummy>();
        SceneObject.Destroy(lost.SceneObject);
        SlotUtils.ReturnDummy(lost);
        SlotUtils.ReturnDummy(kept);
        Frame();

        Assert.False(stranger.IsAlive());
        Assert.False(marked.IsAlive());
        // Spares are parked without children, each piece on its own, which is why a stranger
        // cannot stay hidden under one.
        Assert.All(WrapCopies.Spares(), o => Assert.True(o.IsAlive() && o.Transform.ChildCount == 0, o.Name));
        // From two holders and four pieces just one of each is left: the destroyed copy gives back
        // nothing, and the marked piece of the other is gone as well.
        Assert.Equal((1, 1), (WrapCopies.SpareCopies, WrapCopies.SparePieces)); // the holder and the box's copy
        Assert.Equal(0, WrapCopies.LentCopies);
    }
}
