/*
 * Runs five grid puzzles through real moves on small rooms: charged pieces, a forbidden path, a
 * tile flipper, a sliding block and an ordered push. Each test builds a grid from text rows, adds
 * the puzzle component, fills its fields, and then drives it with Move or Execute and simulated
 * time. Row r of the text lies at y = -r, so row indices are negated wherever a cell is looked up.
 * Several tests finish by checking that movement_block_count is back to 0, since a hold left
 * behind would keep the input blocked.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>Charged pieces, a hidden path, a tile flipper, a slide puzzle and an ordered push, on small rooms.</summary>
public class SmallGridPuzzleTests : MoveTest
{
    // 'G' a big positive piece, 'g' a small positive one, 'p' small positive, 'n' small negative; all push up
    private static readonly IReadOnlyDictionary<char, LegendEntry> ChargeLegend = new Dictionary<char, LegendEntry>(Legend)
    {
        ['G'] = Charge("Big", Charged.charged_object_type.big, Charged.charge_type.positive),
        ['g'] = Charge("Small pusher", Charged.charged_object_type.small, Charged.charge_type.positive),
        ['p'] = Charge("Plus", Charged.charged_object_type.small, Charged.charge_type.positive),
        ['n'] = Charge("Minus", Charged.charged_object_type.small, Charged.charge_type.negative),
    };

    /// <summary>
    /// The object is switched off while Charged is added and filled, and on again afterwards, so
    /// the component becomes active only once its type and charge are set.
    /// </summary>
    private static LegendEntry Charge(string name, Charged.charged_object_type type, Charged.charge_type charge) =>
        new(Content: "templates/contents/box", SetUp: c =>
        {
            c.SceneObject.Name = name;
            c.SceneObject.SetActive(false);
            var ch = c.SceneObject.AddComponent<Charged>();
            ch.object_type = type;
            ch.my_charge = charge;
            c.SceneObject.SetActive(true);
        });

    /// <summary>
    /// For { ".", "p", "G" } the piece starts in row 1 and must end in row 0. For { "p", "G" } it
    /// is already in row 0 with no cell beyond, so 0 there means it stayed. The last case leaves a
    /// gap between the two, which is enough to stop the push.
    /// </summary>
    public static TheoryData<string, string[], int> Pushes => new()
    {
        // the column above the pusher (top row first), and the row the piece in front ends on
        { "same charge, a further cell", new[] { ".", "p", "G" }, 0 },
        { "same charge, no further cell", new[] { "p", "G" }, 0 },
        { "the other charge", new[] { ".", "n", "G" }, 1 },
        { "a small pusher", new[] { ".", "p", "g" }, 1 },
        { "nothing just in front", new[] { ".", "p", ".", "G" }, 1 },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_big_piece_pushes_a_same_charge_piece_one_cell_on_only_when_the_further_cell_exists(string name, string[] column, int endRow)
    {
        // Widens the column to four cells and puts the hero in column 3 of the last row: { ".",
        // "p", "G" } becomes "....", "p...", "G..H". Her move then runs along column 3 and leaves
        // the pieces in column 0 to the push alone.
        var rows = column.Select((r, i) => r + ".." + (i == column.Length - 1 ? "H" : ".")).ToArray();
        var g = new TestGrid().AddArea("Area", rows, legend: ChargeLegend).Start();
        int startRow = Array.FindIndex(column, r => r is "p" or "n");
        // Taken before the move, so the check follows this very piece wherever it ends up.
        var piece = g.Content(0, -startRow);
        Move(g, 3, 0, Dir("up")); // another column moves: the end pass runs
        Seconds(0.6f);
        Assert.True(piece.mySlot == g[0, -endRow], $"{name}: the piece stands on {piece.mySlot?.Transform.Position}");
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_hidden_path_reports_one_error_per_visit_and_resets_on_every_entry()
    {
        var g = new TestGrid().AddArea("Path", new[] { "H..", "..." }, legend: Legend)
            .AddArea("Other", new[] { "..." }, new Vector3(0, -20, 0), legend: Legend).Start();
        // These frames pass before the control and its listeners exist, so nothing raised while
        // the grid starts can enter the log.
        Frames(10);
        var control = new SceneObject("Path control").AddComponent<DiscoverPathControl>();
        control.myArea = g.Areas[0];
        // This leaves (0, 0), (1, -1) and (2, -1) allowed, so the walk below can commit two errors
        // on the top row, step off it, and later reach another forbidden cell through an allowed
        // one.
        control.non_wanted_tiles.AddRange(new[] { g[1, 0], g[2, 0], g[0, -1] });
        var log = new List<string>();
        control.ErrorEvent.AddListener(() => log.Add("error"));
        control.ResetEvent.AddListener(() => log.Add("reset"));

        Move(g, 0, 0, Dir("right")); // onto (1, 0): forbidden
        Move(g, 1, 0, Dir("right")); // onto (2, 0): forbidden too, but reported already
        Move(g, 2, 0, Dir("down"));
        Assert.Equal(new[] { "error" }, log);
        // Showing the other area and then this one again counts as a new entry. The hero stays on
        // (2, -1) throughout, so the next move starts from there.
        g.Areas[1].ShowArea();
        Frames(10);
        g.Areas[0].ShowArea();
        Frames(10);
        Assert.False(control.on_error);
        // Standing on an allowed cell must log nothing; the second error comes from the following
        // move, which shows that the reset armed the reporting again.
        Move(g, 2, -1, Dir("left")); // hero (2,-1) to (1,-1): allowed
        Move(g, 1, -1, Dir("left")); // onto (0, -1): forbidden
        Assert.Equal(new[] { "error", "reset", "error" }, log);
        // an entry without an error resets as well
        g.Areas[1].ShowArea();
        Frames(10);
        g.Areas[0].ShowArea();
        Frames(10);
        Assert.Equal(new[] { "error", "reset", "error", "reset" }, log);
    }

    [Fact]
    public void A_flipper_turns_the_tiles_ahead_a_tenth_apart_not_its_own_and_holds_the_input_meanwhile()
    {
        var g = Room(".....", "....H");
        // Rotation 0 faces up, so -90 faces right, along the top row from (0, 0).
        var flipper = Flipper(0, 0, -90f);
        // The starting state is kept for each tile because a flip is recognised as a change from
        // it, whichever way up the tile began.
        var before = Enumerable.Range(0, 5).Select(x => g[x, 0].GetTile()!.is_inverted).ToArray();
        flipper.Execute();
        var flips = new List<(int X, double At)>();
        double start = Host.Time;
        // Runs frame by frame while the input is held and notes the first time each tile differs
        // from its start. The two-second limit keeps a hold that is never released from looping
        // for ever.
        while (g.Line.movement_block_count > 0 && Host.Time - start < 2)
        {
            Frame();
            for (int x = 0; x < 5; x++)
                if (g[x, 0].GetTile()!.is_inverted != before[x] && !flips.Any(f => f.X == x)) flips.Add((x, Host.Time - start));
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, flips.Select(f => f.X));
        for (int i = 1; i < flips.Count; i++) Assert.InRange(flips[i].At - flips[i - 1].At, 0.08, 0.12);
        // Tells the two ways out of the loop apart: had the time limit ended it, the count would
        // still be above 0.
        Assert.Equal(0, g.Line.movement_block_count);
        // Four tiles at a tenth each make about 0.4 seconds, so the hold lasts as long as the
        // whole run of flips.
        Assert.InRange(Host.Time - start, 0.35, 0.5);
        Assert.False(g[0, -1].GetTile()!.is_inverted);
    }

    [Fact]
    public void A_flipper_facing_the_grids_edge_turns_nothing_and_gives_the_input_back_at_once()
    {
        var g = Room("...", "..H");
        // The flipper stands in the top row, so the first place ahead of it, (1, 1), has no cell.
        var flipper = Flipper(1, 0, 0f); // up, out of the grid
        flipper.Execute();
        Frames(2);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.All(g.Cells, c => Assert.False(c.GetTile()!.is_inverted));
    }

    /// <summary>
    /// Position and rotation are set before the component is added, so it has its place and facing
    /// from the start.
    /// </summary>
    private static Flipper Flipper(int x, int y, float rotation)
    {
        var o = new SceneObject("Flipper");
        o.Transform.SetPositionAndRotation(new Vector3(x, y, 0), rotation);
        return o.AddComponent<Flipper>();
    }

    /// <summary>
    /// In the first case the hero at (0, -2) moves up to (0, -1), while the box at (1, 0) drops
    /// into the hole at (1, -1), against her direction. In a refused case the hero must stay put
    /// too, so the rows are the same before and after. In the last case she starts inside the
    /// two-column block and steps out to (2, -2), which neither is refused nor slides the box.
    /// </summary>
    public static TheoryData<string, string[], bool, string, string[]> Slides => new()
    {
        // 'o' the hole (an empty cell); the block is the whole room or (false) its two left columns; the room after the move
        { "up: the piece above the hole drops in", new[] { ".B.", ".o.", "H.." }, true, "up", new[] { "...", "HB.", "..." } },
        { "right: the piece right of the hole slides left", new[] { "...", ".oB", "H.." }, true, "right", new[] { "...", ".B.", ".H." } },
        { "the hole at the block's edge: refused", new[] { "...", "B.o", "H.." }, true, "right", new[] { "...", "B..", "H.." } },
        { "nothing beyond the hole: refused", new[] { "...", ".o.", "H.." }, true, "right", new[] { "...", "...", "H.." } },
        { "the piece beyond lies outside the block: refused", new[] { "...", ".oB", "H.." }, false, "right", new[] { "...", "..B", "H.." } },
        { "leaving the block from inside: free", new[] { "...", ".oB", ".H." }, false, "right", new[] { "...", "..B", "..H" } },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_puzzle_slides_the_piece_beyond_the_hole_into_it_or_refuses_the_move(string name, string[] rows, bool whole, string dir, string[] after)
    {
        // The hole is an ordinary empty cell to the grid; the 'o' only tells the test where to put
        // the marker.
        var g = Room(rows.Select(r => r.Replace('o', '.')).ToArray());
        var hole = rows.SelectMany((r, y) => r.Select((ch, x) => (ch, x, y))).First(t => t.ch == 'o');
        var start = new Vector3(hole.x, -hole.y, 0);
        var marker = new SceneObject("Hole");
        marker.Transform.Position = start;
        var puzzle = marker.AddComponent<SlidePuzzle>();
        // With whole false the block is columns 0 and 1 of a three-column room, which leaves a box
        // in column 2 outside it.
        puzzle.slot_area.AddRange(g.Cells.Where(c => whole || c.Transform.Position.X <= 1));
        Frame();
        Move(g, (int)g.Hero!.Transform.Position.X, (int)g.Hero.Transform.Position.Y, Dir(dir));
        Seconds(0.3f);
        Assert.True(after.SequenceEqual(Contents(g)), $"{name}: {string.Join(" / ", Contents(g))}");
        // the marker follows the hole only when a piece slid into it
        bool slid = name.StartsWith("up") || name.StartsWith("right");
        // Whether a slide is expected is read from the case's name, so names starting with "up" or
        // "right" must be kept for the cases in which a piece slides.
        Assert.True(slid == (marker.Transform.Position != start), name);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_slide_puzzle_whose_block_stops_short_of_the_grids_edge_is_reported()
    {
        var g = Room("...", "...", "H..");
        var puzzle = new SceneObject("Hole").AddComponent<SlidePuzzle>();
        // Column 2 is left out, so the block ends one cell short on the right, and the warning
        // must name both that side and the marker object.
        puzzle.slot_area.AddRange(g.Cells.Where(c => c.Transform.Position.X <= 1));
        Frame();
        Assert.Single(LogSink.Messages(LogLevel.Warning), w => w.Contains("'Hole'") && w.Contains("does not reach the grid's edge (right"));
    }

    /// <summary>What the puzzles sounded, by the last part of each event's name, in order.</summary>
    protected string[] Sounded() => LogSink.Messages().Where(m => m.Contains(" sounds 'event:/"))
        .Select(m => m[(m.LastIndexOf('/') + 1)..^2]).ToArray();

    /// <summary>
    /// In "1, 3" the wrong piece comes after a counted one and sounds the reset. In "2 first"
    /// nothing has been counted yet, so a wrong piece makes no sound at all. In "1, 1, 2" the
    /// repeat of piece 1 neither advances nor resets, and piece 2 still counts as second.
    /// </summary>
    public static TheoryData<string, int[], string[], bool> Orders => new()
    {
        // the rows moved (piece 1 on row 0, 2 on row -1, 3 on row -2), the sounds (a solved one ends with the shared sound), whether it completed
        { "1, 2, 3", new[] { 0, 1, 2 }, new[] { "seq_1", "seq_2", "seq_3", "puzzle_completed" }, true },
        { "1, 3: the reset", new[] { 0, 2 }, new[] { "seq_1", "seq_reset" }, false },
        { "2 first: silence", new[] { 1 }, Array.Empty<string>(), false },
        { "1, 1, 2: a piece already counted is ignored", new[] { 0, 0, 1 }, new[] { "seq_1", "seq_2" }, false },
        { "1, 3, 1, 2, 3: a fresh start after the reset", new[] { 0, 2, 0, 1, 2 }, new[] { "seq_1", "seq_reset", "seq_1", "seq_2", "seq_3", "puzzle_completed" }, true },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_move_sequence_counts_pieces_moved_in_order_resets_on_a_wrong_one_and_opens_on_the_third(string name, int[] moved, string[] sounds, bool completes)
    {
        // Each piece has its own row and the hero stands in a fourth, so moving a row shifts one
        // piece and never her. No order moves a row more than twice, so a piece gets no further
        // than x = 2 in a row of four and never wraps.
        var g = Room("B...", "B...", "B...", "...H");
        var o = new SceneObject("Sequence");
        var mech = new SceneObject("Mechanism");
        var effect = new SceneObject("Open effect");
        effect.SetActive(false);
        var seq = o.AddComponent<MovSequence>();
        seq.clip_1 = new("event:/SFX/seq_1");
        seq.clip_2 = new("event:/SFX/seq_2");
        seq.clip_3 = new("event:/SFX/seq_3");
        seq.reset = new("event:/SFX/seq_reset");
        // The array's order is the order required. The pieces are looked up here, while they still
        // stand in column 0.
        seq.object_order = new Contenido?[] { g.Content(0, 0), g.Content(0, -1), g.Content(0, -2) };
        seq.mechanism = mech.Transform;
        seq.open_effect = effect;
        int done = 0;
        seq.OnComplete.AddListener(() => done++);
        // The cell (1, -row) serves to pick the row; the piece itself need not stand on it, and on
        // a row's first move it is still at x = 0.
        foreach (var row in moved) Move(g, 1, -row, Dir("right"));
        Frames(5);
        Assert.True(sounds.SequenceEqual(Sounded()), $"{name}: {string.Join(", ", Sounded())}");
        Assert.Equal(completes ? 1 : 0, done);
        // Completion swaps the two objects: the effect, switched off above, comes on and the
        // mechanism goes off. An unfinished sequence must leave both as they were.
        Assert.Equal(completes, effect.ActiveSelf);
        Assert.Equal(!completes, mech.ActiveSelf);
        Assert.Equal(0, g.Line.movement_block_count);
    }
}
