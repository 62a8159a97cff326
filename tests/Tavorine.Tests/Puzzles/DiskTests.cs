/*
 * Slides whole lines of a small grid room past a rotating disk and checks where the contents, the
 * disk's angle and the bookkeeping end up. Rooms are written as strings, one per row from y = 0
 * downwards, so the third character of the second string is cell (2, -1). A test builds room and
 * disk together, slides a line with the inherited move helper, lets frames pass where the turn
 * needs them, and reads the room back as strings. Completion by counting pieces and the sprite
 * mask on ridden contents are checked on the same setup.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>The rotating disk on a five by five room, its block the middle three by three (centre (2, -2)).</summary>
public class DiskTests : MoveTest
{
    /// <summary>
    /// Copies the inherited legend, so the extra letter stays out of the shared one. A 'j' is the
    /// ordinary box under the tag "dj", which sets it apart from a 'B' when the disk counts its
    /// pieces.
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> DiskLegend = new(Legend)
    {
        ['j'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Piece"; c.contenido_tag = "dj"; }),
    };

    /// <summary>
    /// The centre (2, -2) puts the block on x 1 to 3 and y -1 to -3, so a room must reach at least
    /// that far. The closing frame lets the disk run once before a test slides anything.
    /// </summary>
    private (TestGrid Grid, DiskRotation Disk) Disk(params string[] rows)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: DiskLegend).Start();
        var obj = new SceneObject("Disk");
        obj.Transform.Position = new Vector3(2, -2, 0);
        var disk = obj.AddComponent<DiskRotation>();
        Frame();
        return (g, disk);
    }

    /// <summary>
    /// In the first case the line carries B from (2, -1) to (3, -1), and the ring carries K from
    /// (3, -2) to (3, -3). One cell along the ring goes with a quarter turn of the disk, and
    /// clockwise is the negative direction.
    /// </summary>
    public static TheoryData<string, string[], int, int, string, string[], float> Slides => new()
    {
        // the room, the slide (through x, y), the room after, the disk's angle after
        { "along the top edge to the right: clockwise", new[] { ".....", "..B..", "...K.", ".....", "....." }, 0, -1, "right",
            new[] { ".....", "...B.", ".....", "...K.", "....." }, -90f },
        { "along the top edge to the left: anticlockwise", new[] { ".....", "..B..", "...K.", ".....", "....." }, 0, -1, "left",
            new[] { ".....", ".B.K.", ".....", ".....", "....." }, 90f },
        { "down the right edge: clockwise, the left edge goes up", new[] { ".....", ".....", ".K.K.", ".....", "....." }, 3, 0, "down",
            new[] { ".....", ".K...", ".....", "...K.", "....." }, -90f },
        { "through the middle row: no turn", new[] { ".....", ".....", ".K...", ".....", "....." }, 0, -2, "right",
            new[] { ".....", ".....", "..K..", ".....", "....." }, 0f },
        { "across the block along a column of its edge, sideways: no turn", new[] { ".....", "..B..", ".....", ".....", "....." }, 2, 0, "down",
            new[] { ".....", ".....", "..B..", ".....", "....." }, 0f },
        // the box outside is pushed into the top-left corner: the one on the left edge would run into it and stays,
        // with the one queued behind it; nothing is free, so the disk does not turn
        { "a push into a corner holds the ring behind it", new[] { ".....", "B....", ".K...", ".h...", "....." }, 0, -1, "right",
            new[] { ".....", ".B...", ".K...", ".h...", "....." }, 0f },
        { "the hero on the ring moves with her line only", new[] { ".....", "..HB.", ".....", ".....", "....." }, 2, -1, "right",
            new[] { ".....", "...H.", "...B.", ".....", "....." }, -90f },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_along_an_edge_turns_the_ring_its_way_and_leaves_the_rest_of_the_line_to_the_grid(
        string name, string[] rows, int x, int y, string dir, string[] after, float angle)
    {
        var (g, disk) = Disk(rows);
        Move(g, x, y, Dir(dir));
        // The angle is read from the transform, so the turn gets twenty frames to come to rest
        // first.
        Frames(20);
        Assert.True(after.SequenceEqual(Contents(g)), $"{name}: {string.Join("/", Contents(g))}");
        Assert.True(MathF.Abs(disk.Transform.Rotation - angle) < 0.01f, $"{name}: turned to {disk.Transform.Rotation}");
        // A cell still marked immovable, or a block count above zero, would carry over into the
        // next slide, so both must be back to normal even when the disk did not turn.
        Assert.All(g.Cells, s => Assert.False(s.act_like_immovable, name));
        Assert.Equal(0, g.Line.movement_block_count);
        foreach (var s in g.Cells)
            if (s.myContenido is { } c) Assert.True(c.mySlot == s && c.Transform.Position == s.Transform.Position, $"{name}: {c.SceneObject.Name} off {s.Transform.Position}");
    }

    [Fact]
    public void A_turn_vetoed_after_the_decision_still_turns_the_ring_and_gives_the_held_cells_back()
    {
        var (g, disk) = Disk(".....", "B.j..", ".K...", ".h...", ".....");
        // Setting the flag in this event stops the line after the disk has chosen its turn. The
        // piece still goes from (2, -1) to (3, -1) with the ring, while B stays on (0, -1).
        SlotLine.OnBeforeMovementStart_2 += _ => g.Line.movement_blocked_this_frame = true;
        Move(g, 0, -1, Dir("right"));
        Frames(20);
        // the piece on the top edge went on clockwise; the held left edge kept its contents; the line did not move
        Assert.Equal(new[] { ".....", "B..j.", ".K...", ".h...", "....." }, Contents(g));
        Assert.All(g.Cells, s => Assert.False(s.act_like_immovable));
        Assert.Same(g.Content(1, -2), g[1, -2].myContenido);
    }

    /// <summary>
    /// Exactly eight pieces complete the disk, wherever in the block they lie: nine are too many,
    /// and neither another kind nor a foreign collider makes up the eighth.
    /// </summary>
    public static TheoryData<string, string[], bool, bool> Counts => new()
    {
        { "eight pieces on the ring", new[] { ".....", ".jjj.", ".j.j.", ".jjj.", "....." }, false, true },
        { "eight with one on the centre", new[] { ".....", ".jjj.", ".jjj.", ".jj..", "....." }, false, true },
        { "nine, one on the centre", new[] { ".....", ".jjj.", ".jjj.", ".jjj.", "....." }, false, false },
        { "seven and a thing on the contents' layer that is no content", new[] { ".....", ".jjj.", ".j.j.", ".jj..", "....." }, true, false },
        { "eight, one of them another kind", new[] { ".....", ".jjj.", ".j.j.", ".jjB.", "....." }, false, false },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Eight_pieces_in_the_block_complete_the_disk_once_at_the_end_of_a_move(string name, string[] rows, bool stray, bool completes)
    {
        // The sixth row lies below the block, so the slides along y = -5 trigger the count without
        // shifting a piece.
        var (g, disk) = Disk(rows.Concat(new[] { "....." }).ToArray());
        if (stray)
        {
            // The key fills (3, -3), the one free ring cell of its case, and shares the contents'
            // layer without being a content: eight colliders, but seven pieces.
            var key = new SceneObject("Instrument key") { Layer = Contenido.Layer };
            key.Transform.Position = new Vector3(3, -3, 0);
            key.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 0.9f);
        }
        int completions = 0;
        disk.OnComplete.AddListener(() => completions++);
        Move(g, 0, -5, Dir("right")); // a row outside the block
        // The condition holds at the end of this second move too, so a count of one shows that the
        // completion is not repeated.
        Move(g, 0, -5, Dir("left"));
        Assert.True(completions == (completes ? 1 : 0), name);
        Assert.Equal(completes, disk.completed);
        disk.DiscreteComplete();
        Assert.True(completions == 1, name); // a restore tells the level only when it had not been told
    }

    [Fact]
    public void A_ridden_content_is_clipped_by_the_mask_only_while_it_stands_on_the_disks_cells()
    {
        var (g, _) = Disk(".....", "..B..", ".....", ".....", ".....");
        var box = g.Content(2, -1);
        var mask = box.SceneObject.AddComponent<DiskMaskBehavior>();
        // Picks the nine cells of the block by their distance from the centre; the 2 is added to Y
        // because rows run downwards.
        foreach (var s in g.Cells)
            if (MathF.Abs(s.Transform.Position.X - 2) <= 1 && MathF.Abs(s.Transform.Position.Y + 2) <= 1) mask.slot_group.Add(s);
        string? atStart = null;
        // Keeps the value of the first move only, since ??= leaves it alone once set. It shows the
        // clip already gone when the box starts to leave, not just after it has arrived.
        SlotLine.OnMovementStart += _ => atStart ??= box.rendererContenido!.MaskInteraction.ToString();
        box.rendererContenido!.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        Move(g, 2, 0, Dir("up")); // up the middle column: the box leaves the block
        Assert.Equal(nameof(SpriteMaskInteraction.None), atStart);
        Assert.Equal(SpriteMaskInteraction.None, box.rendererContenido.MaskInteraction);
        Move(g, 2, 0, Dir("down")); // back in
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, box.rendererContenido.MaskInteraction);
    }
}
