/*
 * Exercises creatures that react to a sword, to their own line moving, or to being split and
 * pushed together, in rooms drawn as text rows. Field builds and starts the room, First finds a
 * piece by its letter, and the tests then add the component under test and fill in its fields
 * before the next frame runs. Move or Start slides a line and SettleGrid lets the reaction finish.
 * After that the tests compare cells, component flags and the line's count of input holds. Burrow
 * and States serve only the AvoidAttack tests.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class SwordShyTests : MoveTest
{
    /// <summary>'S' the sword (a box tagged "sword"), 'm' the creature, 'o' a hole it may live in, 'q' a hole with a box on it, 'p' a part of a slime.</summary>
    private static readonly Dictionary<char, LegendEntry> Shy = new(Legend)
    {
        ['S'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Sword"; c.contenido_tag = "sword"; }),
        ['m'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Creature"; c.contenido_tag = "mole"; }),
        ['o'] = new(),
        ['q'] = new(Content: "templates/contents/box"),
        ['p'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Part"; c.contenido_tag = "slime"; }),
    };

    /// <summary>
    /// Letters that Shy does not define, such as 'H', 'B' and '.', come from the inherited Legend
    /// it is copied from. A letter in both takes its meaning from Shy.
    /// </summary>
    private static TestGrid Field(params string[] rows) => new TestGrid().AddArea("Field", rows, legend: Shy).Start();

    /// <summary>
    /// Turns a drawing into grid cells in reading order. The column becomes x and the row becomes
    /// minus y, so in { "..o", "HSm" } the 'o' is at 2,0 and the 'm' at 2,-1.
    /// </summary>
    private static IEnumerable<(int X, int Y, char Ch)> Cells(string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++) yield return (c, -r, rows[r][c]);
    }

    /// <summary>
    /// Takes the first match in reading order and throws when the letter is not drawn. Content
    /// answers with the piece drawn at that cell even after it has moved, while g[x, y].myContenido
    /// is what stands there now.
    /// </summary>
    private static Contenido First(TestGrid g, string[] rows, char ch)
    {
        var (x, y, _) = Cells(rows).First(c => c.Ch == ch);
        return g.Content(x, y);
    }

    /// <summary>The burrow: a hole under the creature and one on every 'o' and 'q' cell, each with its animator.</summary>
    private static AvoidAttack Burrow(TestGrid g, string[] rows)
    {
        var creature = First(g, rows, 'm');
        var holes = new SceneObject("Holes");
        // Reading order matters here: the expected texts in Displays list the holes in this same
        // order. The creature's own cell gets a hole too, so it counts among the spots.
        foreach (var (x, y, _) in Cells(rows).Where(c => c.Ch is 'm' or 'o' or 'q'))
        {
            var hole = new SceneObject($"Hole({x},{y})");
            hole.Transform.SetParent(holes.Transform, keepWorld: false);
            hole.Transform.Position = new Vector3(x, y, 0);
            hole.AddComponent<Animator>().ControllerName = "burrow-hole";
        }
        var avoid = creature.SceneObject.AddComponent<AvoidAttack>();
        avoid.parent_to_check = holes;
        avoid.showing_options = creature.SceneObject.AddComponent<SoundEmitter>();
        avoid.showing_options.Event = "event:/SFX/loop";
        avoid.on_avoid = "event:/SFX/push";
        return avoid;
    }

    /// <summary>
    /// Rounds each hole's position to whole cells and appends its animator state, giving text such
    /// as "1,0:can_move 1,-1:idle" that a whole burrow can be compared by.
    /// </summary>
    private static string States(AvoidAttack a) =>
        string.Join(" ", a.spots.Select(s => $"{s.Transform.Position.X:0},{s.Transform.Position.Y:0}:{s.CurrentStateName}"));

    /// <summary>
    /// In the first room the creature is at 1,-1 with the sword at 0,-1. The holes at 1,0 and 2,-1
    /// light, its own hole stays idle, and so does 1,-2 because a box stands on it. In the second
    /// room the only other hole is at 3,-1, two cells away, so nothing lights and the emitter stays
    /// silent.
    /// </summary>
    public static TheoryData<string, string[], string, bool> Displays => new()
    {
        // the case, the room, the holes' states after a move, whether the emitter plays
        { "a sword beside it: the free holes beside it light", new[] { ".o..", "Smo.", ".q.H" }, "1,0:can_move 1,-1:idle 2,-1:can_move 1,-2:idle", true },
        { "a sword beside it, no hole free beside it", new[] { "....", "Sm.o", "...H" }, "1,-1:idle 3,-1:idle", false },
        { "no sword: all idle", new[] { ".o..", ".mo.", "...H" }, "1,0:idle 1,-1:idle 2,-1:idle", false },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void The_holes_show_the_ways_out_only_while_a_sword_is_beside_the_creature(string name, string[] rows, string states, bool playing)
    {
        var g = Field(rows);
        var avoid = Burrow(g, rows);
        Move(g, 3, -2, Dir("up")); // the hero's column, away from the burrow
        SettleGrid(g, 600);
        // Compared inside Assert.True rather than Assert.Equal so that a failure names the case
        // and prints the states found.
        Assert.True(states == States(avoid), $"{name}: {States(avoid)}");
        Assert.Equal(playing, avoid.showing_options!.IsPlaying);
    }

    [Fact]
    public void A_sword_pushed_into_the_creature_sends_it_down_its_hole_and_up_another_while_the_input_is_held()
    {
        string[] rows = { "..o", "HSm", "..." };
        var g = Field(rows);
        var avoid = Burrow(g, rows);
        var creature = First(g, rows, 'm');
        Move(g, 0, -1, Dir("up")); // a first move elsewhere: the burrow looks round
        // The first move took the hero from 0,-1 to 0,0. This one brings him back to the left of
        // the sword, so that the push along the row starts from the drawn room.
        Move(g, 0, -1, Dir("down"));
        SettleGrid(g, 600);
        // Start only begins the slide, where Move would carry it through, so the next three checks
        // see the burrow at the moment the creature ducks.
        Start(g, g[0, -1], Dir("right"));
        Assert.True(avoid.busy);
        Assert.Null(g[2, -1].myContenido); // off its cell before the slide: the sword goes through
        Assert.Contains("event:/SFX/push", OneShots());
        SettleGrid(g, 600);
        Assert.False(avoid.busy);
        // The hole at 2,0 is the only one besides its own, so the exit is certain and needs no
        // list of allowed cells.
        Assert.Same(creature, g[2, 0].myContenido);
        Assert.Equal(new Vector3(2, 0, 0), avoid.old_spot!.Transform.Position); // it lives in that hole now
        // Zero means that whatever held the input during the escape has let go again. A hold left
        // over would keep the player from moving.
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_sword_pushed_in_with_every_hole_taken_makes_it_shake_and_ride_the_line()
    {
        string[] rows = { "..q", "HSm", "..." };
        var g = Field(rows);
        var avoid = Burrow(g, rows);
        var creature = First(g, rows, 'm');
        // With the box on the only other hole there is no way out, so the creature stays in its
        // row. The three cells shift right by one: the hero goes from 0 to 1, the sword from 1 to
        // 2, and the creature from 2 round to 0.
        Move(g, 0, -1, Dir("right"));
        SettleGrid(g, 600);
        Assert.False(avoid.busy);
        Assert.Same(creature, g[0, -1].myContenido); // wrapped round with the line
    }

    [Fact]
    public void A_sword_that_arrives_without_a_move_ending_is_still_escaped_from()
    {
        string[] rows = { "..o", "H.m", "..." };
        var g = Field(rows);
        var avoid = Burrow(g, rows);
        var creature = First(g, rows, 'm');
        Frame();
        // This look takes place while no sword is near, so the escape below cannot rest on its
        // result. The component has to look again when the line starts.
        avoid.DisplayCheck();
        // a sword laid beside it by a script: no end of move has looked since
        var sword = Templates.Instantiate("templates/contents/box", new Vector3(1, -1, 0), 0f, null).GetComponent<Contenido>()!;
        // Tagged before it is put in the cell, so the cell never holds it as an ordinary box.
        sword.contenido_tag = "sword";
        g[1, -1].AsignarContenido(sword);
        Start(g, g[0, -1], Dir("right"));
        SettleGrid(g, 600);
        Assert.Same(creature, g[2, 0].myContenido);
    }

    [Fact]
    public void A_creature_without_holes_says_so_and_switches_itself_off()
    {
        var g = Field("Sm.H");
        var avoid = g.Content(1, 0).SceneObject.AddComponent<AvoidAttack>();
        // The holes are taken from this object's children. It has none, which is the case under
        // test, and the move that follows gives the component its occasion to find out.
        avoid.parent_to_check = new SceneObject("No holes");
        Move(g, 3, 0, Dir("up"));
        Assert.False(avoid.Enabled);
        // Exactly one warning is expected, and it must carry the object's name. "Creature" is the
        // name the legend gives to 'm'.
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("No escape spots assigned to this one") && m.Contains("Creature"));
    }

    /// <summary>
    /// The last column lists the acceptable end cells, separated by spaces, since with two free
    /// sides either may be chosen. With the creature at 1,-1 and a sideways move these are 1,0 and
    /// 1,-2. A box on 1,0 leaves only 1,-2, and boxes on both leave it in the row, which carries it
    /// to 2,-1.
    /// </summary>
    public static TheoryData<string, string[], string, string> Escapes => new()
    {
        // the case, the room, the move (from the hero's cell), where the creature ends
        { "a sideways move: up or down only", new[] { "...", "Hm.", "..." }, "right", "1,0 1,-2" },
        { "an upright move: left or right only", new[] { ".H.", ".m.", "..." }, "down", "0,-1 2,-1" },
        { "one side taken", new[] { ".B.", "Hm.", "..." }, "right", "1,-2" },
        { "both sides taken: it shakes and rides along", new[] { ".B.", "Hm.", ".B." }, "right", "2,-1" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_line_escaper_slides_out_sideways_as_its_line_moves(string name, string[] rows, string dir, string ends)
    {
        var g = Field(rows);
        var creature = First(g, rows, 'm');
        creature.SceneObject.AddComponent<EscapeLine>();
        var hero = g.Hero!;
        Move(g, (int)hero.Transform.Position.X, (int)hero.Transform.Position.Y, Dir(dir));
        SettleGrid(g, 600);
        var at = $"{creature.Transform.Position.X:0},{creature.Transform.Position.Y:0}";
        Assert.True(ends.Split(' ').Contains(at), $"{name}: at {at}");
        // Checks that the cell under the creature also records it. A transform that moved without
        // its cell being updated would pass the position check alone.
        Assert.Same(creature, SlotUtils.GetSlot(creature.Transform.Position)!.myContenido);
    }

    /// <summary>
    /// The creature stands at 1,-1 with the sword on its left, so three neighbours are free. The
    /// listed case allows only the cell where the test puts its one spot.
    /// </summary>
    public static TheoryData<string, bool, string> Flights => new()
    {
        // the case, whether only the listed cells may be used, where it may end
        { "any free neighbour", false, "1,0 1,-2 2,-1" },
        { "only a listed cell", true, "2,-1" },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_sword_beside_a_fleeing_creature_sends_it_to_a_free_neighbour(string name, bool listed, string ends)
    {
        string[] rows = { "....", "Sm..", "...H" };
        var g = Field(rows);
        var creature = First(g, rows, 'm');
        var flee = creature.SceneObject.AddComponent<EscapeSwordTrigger>();
        flee.tag_to_compare = "sword";
        // Without a list parent_to_check stays unset, and any free neighbour will do.
        if (listed)
        {
            var parent = new SceneObject("Allowed");
            var spot = new SceneObject("Spot");
            spot.Transform.SetParent(parent.Transform, keepWorld: false);
            spot.Transform.Position = new Vector3(2, -1, 0);
            flee.parent_to_check = parent;
        }
        // Moves only the column at x = 3, which touches neither sword nor creature. The flight
        // therefore comes from the sword standing beside it and not from a push.
        Move(g, 3, -2, Dir("up"));
        SettleGrid(g, 600);
        var at = $"{creature.Transform.Position.X:0},{creature.Transform.Position.Y:0}";
        Assert.True(ends.Split(' ').Contains(at), $"{name}: at {at}");
        Assert.Same(creature, SlotUtils.GetSlot(creature.Transform.Position)!.myContenido);
    }

    [Fact]
    public void A_hiding_creature_lets_a_pushed_content_through_while_the_sword_is_beside_it()
    {
        var g = Field("HBm.", "..S.");
        var creature = g.Content(2, 0);
        var hide = creature.SceneObject.AddComponent<HideFromSword>();
        hide.myContenido = creature;
        // Called directly, since no line has moved yet. The sword at 2,-1 is right below the
        // creature at 2,0, so it hides and gives up its cell.
        hide.EndPass();
        Assert.True(hide.keep_hidden);
        Assert.Null(g[2, 0].myContenido);
        // the box goes through the creature's cell as through an empty one
        Move(g, 0, 0, Dir("right"));
        SettleGrid(g, 600);
        // Content(1, 0) is the box by its drawn cell, although it now stands at 2,0 and the hero
        // at 1,0.
        Assert.Same(g.Content(1, 0), g[2, 0].myContenido);
        Assert.True(hide.keep_hidden); // the cell is taken: it waits
        Move(g, 1, 0, Dir("left"));
        // The row is back as drawn, with the hero at 0 and the box at 1. The creature's cell is
        // empty again, yet the sword is still below it, so a free cell alone does not bring it
        // out.
        SettleGrid(g, 600);
        Assert.Null(g[2, 0].myContenido);
        Assert.True(hide.keep_hidden);
        // the sword leaves: the creature comes back onto its cell
        var sword = g.Content(2, -1);
        sword.MoverDiscreto(g[0, -1]);
        // The sword was placed directly, without a line move, so the end-of-move pass is run by
        // hand to make the creature look again.
        hide.EndPass();
        Assert.False(hide.keep_hidden);
        Assert.Same(creature, g[2, 0].myContenido);
    }

    /// <summary>
    /// Cells are listed in any order. In the third room the left cell 0,-1 is taken, so that part
    /// goes to 0,0, the free cell above it, while the right part lands at 2,-1 as usual. The last
    /// room has just one cell besides the slime's, so only 1,0 is expected to be newly filled.
    /// </summary>
    public static TheoryData<string, string[], string> Splits => new()
    {
        // the case, the room ('m' the slime), the cells its two parts land on
        { "left and right", new[] { "...", ".m.", "..." }, "0,-1 2,-1" },
        { "up and down when a side is missing", new[] { ".", "m", "." }, "0,-2 0,0" },
        { "a side taken: the nearest free cell from it", new[] { "...", "Bm.", "..." }, "0,0 2,-1" },
        { "neither pair whole: the missing side starts from its own cell", new[] { "m." }, "1,0" },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_slime_splits_into_two_parts_on_free_cells_either_side(string name, string[] rows, string lands)
    {
        var g = Field(rows);
        var slime = First(g, rows, 'm');
        var part = Templates.Load("templates/contents/box");
        var split = slime.SceneObject.AddComponent<SplitEnemy>();
        split.part = part;
        // Remembers who was on the grid before the split, the slime included, so that the count
        // below picks out only contents that are new.
        var before = g.Cells.Select(s => s.myContenido).Where(c => c.IsAlive()).ToHashSet();
        split.Split();
        SettleGrid(g, 600);
        var landed = g.Cells.Where(s => s.myContenido.IsAlive() && !before.Contains(s.myContenido!))
            .Select(s => $"{s.Transform.Position.X:0},{s.Transform.Position.Y:0}").OrderBy(x => x).ToArray();
        // Both sides are sorted as text, so which part lands first does not matter.
        Assert.True(lands.Split(' ').OrderBy(x => x).SequenceEqual(landed), $"{name}: {string.Join(" ", landed)}");
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_split_without_its_part_says_so_and_makes_nothing()
    {
        var g = Field("m..");
        var split = g.Content(0, 0).SceneObject.AddComponent<SplitEnemy>();
        split.Split();
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("no part to split into") && m.Contains("Creature"));
        // Read straight after the call with no frame in between: a refused split must not leave
        // the input held.
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Parts_pushed_against_each_other_merge_tinted_by_their_count_until_the_whole_comes_back()
    {
        var g = Field("HpppP");
        // The whole waits switched off at 9,9, outside the one-row room, until the last merge
        // brings it in.
        var whole = Templates.Instantiate("templates/contents/box", new Vector3(9, 9, 0), 0f, null).GetComponent<Contenido>()!;
        whole.SceneObject.SetActive(false);
        var merges = new List<SplitEnemyMerge>();
        for (int x = 1; x <= 3; x++)
        {
            var m = g.Content(x, 0).SceneObject.AddComponent<SplitEnemyMerge>();
            m.merge_with_tag = "slime";
            m.base_color = new Color(0, 0, 0, 1);
            m.target_color = new Color(0.9f, 0.9f, 0.9f, 1);
            m.result = whole;
            merges.Add(m);
        }
        int merged = 0;
        merges[1].OnMerge.AddListener(() => merged++);
        // the pillar at the end blocks the row: every part bumps; the first runs into the second
        merges[2].Enabled = false;
        // The part drawn at 1,0 runs into the one at 2,0. The runner survives with a count of 2
        // and takes over the cell, and the part it hit is switched off.
        merges[0].BumpAction(MathX.Right);
        Seconds(0.3f);
        Assert.Equal(2, merges[0].count);
        Assert.False(g.Content(2, 0).SceneObject.ActiveSelf);
        Assert.Same(g.Content(1, 0), g[2, 0].myContenido);
        // The tint goes from the base colour to the target by the share of parts joined: two of
        // three gives 0 + 0.9 * 2 / 3 = 0.6.
        Assert.Equal(0.6f, g.Content(1, 0).rendererContenido!.Color.R, 3);
        merges[2].Enabled = true;
        // The third part runs left from 3,0 into the merged pair at 2,0, so 2 + 1 makes 3. The
        // whole then appears in that cell and the part that ran is switched off.
        merges[2].BumpAction(MathX.Left);
        Seconds(0.3f);
        Assert.Equal(3, merges[2].count);
        Assert.True(whole.SceneObject.ActiveSelf);
        Assert.Same(whole, g[2, 0].myContenido);
        Assert.False(g.Content(3, 0).SceneObject.ActiveSelf);
    }
}
