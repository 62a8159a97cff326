/*
 * Checks three kinds of monster on small grids built by Pit from rows of letters. A mini is bad
 * while a content of its tag stands beside it; a main monster reads its minis and is vulnerable
 * once none is bad, which changes its colour, its combination tag and its lines. A head counts
 * events until it opens, and a many-headed monster falls only when its heads go together.
 * MakeRunePit and MakeHeads build the larger scenes and hand their parts back in a record; the
 * tests then move the hero, use the rune or call the monsters directly.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Bosses;
using Tavorine.Level.Puzzles;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>
/// Rune monsters over small rooms: 'm' a mini monster and 'x' a box of its tag ("imp"), 'M' a main monster (a pillar
/// that combines), 'e' an enemy that combines with a vulnerable one; the rune rooms turn two cells about the hero.
/// </summary>
public class RuneMonsterTests : MoveTest
{
    private const string Imp = "imp";

    /// <summary>
    /// Copies the base legend and adds four letters, so the usual ones still work in the same rows.
    /// 'm' and 'x' share one tag, which is what makes an 'x' trouble for an 'm'; 'M' starts with
    /// the guarded combination tag.
    /// </summary>
    private static readonly IReadOnlyDictionary<char, LegendEntry> Monsters = new Dictionary<char, LegendEntry>(Legend)
    {
        ['m'] = new(Content: "templates/contents/box", SetUp: c =>
        {
            c.SceneObject.Name = "Mini";
            c.contenido_tag = Imp;
            c.SceneObject.AddComponent<MiniMonster>();
        }),
        ['x'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Imp box"; c.contenido_tag = Imp; }),
        ['M'] = new(Content: "templates/contents/pillar", SetUp: c =>
        {
            c.SceneObject.Name = "Monster";
            c.contenido_tag = "monster";
            Combines(c, MainMonster.GuardedTag, keep: false);
            c.SceneObject.AddComponent<MainMonster>();
        }),
        ['e'] = new(Content: "templates/contents/box", SetUp: c =>
        {
            c.SceneObject.Name = "Enemy";
            c.contenido_tag = "enemy";
            Combines(c, "enemy", keep: false);
        }),
    };

    /// <summary>
    /// The first row is y = 0 and each further one lies a step lower: in Pit("HP") the pillar is at
    /// (1, 0), and in three rows the last is y = -2.
    /// </summary>
    private static TestGrid Pit(params string[] rows) => new TestGrid().AddArea("Pit", rows, legend: Monsters).Start();

    private static Color ColourOf(Contenido c) => c.rendererContenido!.Color;

    /// <summary>
    /// Found by the name its legend entry sets, with empty cells skipped; a room without an 'm'
    /// makes First throw.
    /// </summary>
    private static MiniMonster Mini(TestGrid g) => g.Cells.Select(s => s.myContenido).First(c => c != null && c.SceneObject.Name == "Mini")!.GetComponent<MiniMonster>()!;

    public static TheoryData<string, string[], bool> NeighbourCases => new()
    {
        { "alone", new[] { "...", ".m.", "..." }, false },
        { "its tag above", new[] { ".x.", ".m.", "..." }, true },
        { "its tag below", new[] { "...", ".m.", ".x." }, true },
        { "its tag on the right", new[] { "...", ".mx", "..." }, true },
        { "its tag on the left", new[] { "...", "xm.", "..." }, true },
        { "its tag only across a corner", new[] { "x..", ".m.", "..x" }, false },
        { "other tags all round", new[] { ".B.", "BmN", ".P." }, false },
    };

    /// <summary>
    /// Only the four cells sharing a side count: a box across a corner leaves the mini good, and so
    /// do contents of other tags.
    /// </summary>
    [Theory]
    [MemberData(nameof(NeighbourCases))]
    public void A_mini_is_bad_and_red_exactly_while_a_content_of_its_tag_stands_beside_it(string name, string[] rows, bool bad)
    {
        var g = Pit(rows);
        Frame();
        var mini = Mini(g);
        Assert.True(bad == mini.is_bad, name);
        Assert.Equal(bad ? MiniMonster.Bad : MiniMonster.Good, ColourOf(mini.myContenido!));
        Assert.False(mini.force_check);
    }

    [Fact]
    public void A_mini_with_two_neighbours_of_its_tag_stays_bad_until_both_are_gone_and_is_recoloured_only_on_a_change()
    {
        // The mini is at (1, -1) with boxes above it at (1, 0) and to its left at (0, -1). Taking
        // the left one leaves the upper one, so the mini is still bad and the blue mark survives;
        // taking the upper one too turns it good and paints over the mark.
        var g = Pit(".x.", "xm.");
        Frame();
        var mini = Mini(g);
        var look = mini.myContenido!.rendererContenido!;
        look.Color = Color.Blue; // a mark: an evaluation that changes nothing leaves it
        g.Content(0, -1).DisableObject();
        Frame();
        mini.Evaluate();
        Assert.True(mini.is_bad);
        Assert.Equal(Color.Blue, look.Color);
        g.Content(1, 0).DisableObject();
        Frame();
        mini.Evaluate();
        Assert.False(mini.is_bad);
        Assert.Equal(MiniMonster.Good, look.Color);
        look.Color = Color.Blue;
        mini.Evaluate();
        Assert.Equal(Color.Blue, look.Color);
    }

    private sealed record RunePit(TestGrid Grid, MainMonster Monster, MiniMonster Mini, SimpleInteraction Point);

    /// <summary>
    /// The monster at (2, 0) comes first in the room, so it hears a rune's turn before its mini at (1, -2) does. The
    /// rune is the hero's cell (0, -1) and the imp box's (1, -1) beside her: a use swings the box up to (0, 0), away
    /// from the mini, and the next use brings it back.
    /// </summary>
    private RunePit MakeRunePit()
    {
        var g = Pit(" .M", "Hx.", ".m.");
        var monster = g.Content(2, 0).GetComponent<MainMonster>()!;
        var mini = g.Content(1, -2).GetComponent<MiniMonster>()!;
        monster.minis = new[] { mini };
        var obj = new SceneObject("Rune");
        // One mark per cell the rune turns. The hero's cell comes first, so it is child 0, the one
        // that gets the interaction below.
        foreach (var (x, y) in new[] { (0, -1), (1, -1) })
        {
            var mark = new SceneObject("mark");
            mark.Transform.SetParent(obj.Transform, keepWorld: false);
            mark.Transform.Position = new Vector3(x, y, 0);
        }
        var point = obj.Transform.GetChild(0).SceneObject.AddComponent<SimpleInteraction>();
        var rune = obj.AddComponent<Rune>();
        rune.current_dir = -1;
        // Each use reverses the next: the box goes from (1, -1) to (0, 0) and back. Without this a
        // second quarter turn the same way about (0, -1) would take it on to (-1, -1).
        rune.invert_after_use = true;
        Frame();
        return new RunePit(g, monster, mini, point);
    }

    [Fact]
    public void After_a_rune_turn_the_monster_looks_late_once_every_mini_has_and_is_vulnerable_only_with_no_bad_mini()
    {
        var (g, monster, mini, point) = MakeRunePit();
        // One line for the one mini. It is shown while that mini is bad and switched off once it
        // is good.
        var line = Assert.Single(monster.lines);
        Assert.Equal(MainMonster.LineName, line.SceneObject.Name);
        Assert.Same(monster.Transform, line.Transform.Parent);
        Assert.Equal(0.5f, line.WidthMultiplier);
        Assert.True(mini.is_bad);
        Assert.False(monster.vulnerable);
        Assert.Equal(MiniMonster.Bad, ColourOf(monster.myContenido!));

        point.Interact();
        Seconds(0.6f);
        // Content(1, -1) still finds the box by the cell's starting coordinates, though the turn
        // has carried it to (0, 0). There it no longer touches the mini at (1, -2).
        Assert.Equal(new Vector3(0, 0, 0), g.Content(1, -1).Transform.Position);
        Assert.False(mini.is_bad);
        // The monster's own look is pending while do_check is set. Had it looked before the mini
        // did, it would have read the old bad state and stayed guarded.
        Assert.False(monster.do_check);
        Assert.True(monster.vulnerable);
        Assert.Equal(MiniMonster.Good, ColourOf(monster.myContenido!));
        Assert.Equal(MainMonster.VulnerableTag, monster.GetComponent<ContenidoCombination>()!.combination_tag);
        Assert.False(line.SceneObject.ActiveSelf);

        point.Interact(); // the box swings back beside the mini
        Seconds(0.6f);
        Assert.True(mini.is_bad);
        Assert.False(monster.vulnerable);
        Assert.Equal(MiniMonster.Bad, ColourOf(monster.myContenido!));
        Assert.Equal(MainMonster.GuardedTag, monster.GetComponent<ContenidoCombination>()!.combination_tag);
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.Equal(monster.Transform.Position, line.GetPosition(0));
        Assert.Equal(mini.Transform.Position, line.GetPosition(1));

        // a shown line keeps to its mini as the grid carries it
        Move(g, 0, -2, MathX.Right);
        Frame();
        Assert.Equal(new Vector3(2, -2, 0), mini.Transform.Position);
        Assert.Equal(mini.Transform.Position, line.GetPosition(1));
    }

    [Fact]
    public void A_monster_answers_bumps_only_while_vulnerable()
    {
        var g = Pit("HM");
        var monster = g.Content(1, 0).GetComponent<MainMonster>()!;
        int bumps = 0;
        // The listener only counts, so the choice to answer or not lies in the monster. It has no
        // minis here, and its state is switched by direct calls: the three equal moves leave the
        // count at 0, 1 and 1.
        monster.OnBumpAction.AddListener(() => bumps++);
        Frame();
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(0, bumps);
        monster.VULNERABLE();
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(1, bumps);
        monster.NO_VULNERABLE();
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(1, bumps);
    }

    [Fact]
    public void An_enemy_pushed_into_a_monster_is_refused_while_it_is_guarded_and_both_go_once_it_is_vulnerable()
    {
        var g = Pit("HeM");
        var monster = g.Content(2, 0).GetComponent<MainMonster>()!;
        var enemy = g.Content(1, 0);
        Frame();
        // The hero pushes the enemy, which has the monster behind it. While the tags do not match
        // the push is refused and the enemy keeps its cell; after VULNERABLE the same move
        // combines the two, and with keep false on both neither is left.
        Move(g, 0, 0, MathX.Right);
        Assert.Same(enemy, g[1, 0].myContenido);
        Assert.True(enemy.SceneObject.ActiveSelf);
        monster.VULNERABLE();
        Move(g, 0, 0, MathX.Right);
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.False(monster.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The head opens at the second event: one is too few, and a third changes nothing more.
    /// Without a combination it counts on, as current_count shows, but keeps its old colour.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(3, true, true)]
    [InlineData(2, false, false)]
    public void A_head_opens_to_attack_once_its_count_is_reached_and_only_when_it_can_combine(int events, bool combines, bool open)
    {
        var g = Pit("HP");
        var head = g.Content(1, 0);
        var data = combines ? Combines(head, MainMonster.GuardedTag, keep: false) : null;
        var counter = head.SceneObject.AddComponent<MainMonsterHead>();
        Frame();
        var before = ColourOf(head);
        for (int i = 0; i < events; i++) counter.UpdateCount();
        Assert.Equal(events, counter.current_count);
        Assert.Equal(open ? MiniMonster.Good : before, ColourOf(head));
        if (data != null) Assert.Equal(open ? MainMonster.VulnerableTag : MainMonster.GuardedTag, data.combination_tag);
    }

    /// <summary>
    /// All is the same array as the monster's heads, so an index given to MoveTaking names a head
    /// in the monster's own order.
    /// </summary>
    private sealed record Heads(TestGrid Grid, MultiHeadMonster Monster, Contenido[] All, List<string> Log);

    /// <summary>Three heads on the top row, the hero on the row below; a move's start may take some heads off.</summary>
    private Heads MakeHeads()
    {
        var g = Pit("PPP", "H..");
        var o = new SceneObject("Hydra");
        var m = o.AddComponent<MultiHeadMonster>();
        m.heads = new[] { g.Content(0, 0), g.Content(1, 0), g.Content(2, 0) };
        var log = new List<string>();
        m.on_complete.AddListener(() => log.Add("complete"));
        Frame();
        return new Heads(g, m, m.heads, log);
    }

    private void MoveTaking(Heads h, params int[] taken)
    {
        void Take(Vector3 _)
        {
            foreach (var i in taken) h.All[i].DisableObject();
        }
        // The event is static and outlives this test's grid, so Take has to come off again after
        // the move, or it would go on disabling heads in later moves. The move itself runs along
        // the hero's row at y = -1 and leaves the heads' row alone.
        SlotLine.OnMovementStart += Take;
        Move(h.Grid, 0, -1, MathX.Right);
        SlotLine.OnMovementStart -= Take;
    }

    [Fact]
    public void Heads_taken_in_one_move_but_not_all_grow_back_after_half_a_second_with_the_grid_held_meanwhile()
    {
        var h = MakeHeads();
        // Kept before any head is taken, so that the end of the test can compare: a head that
        // grows back must return to its own cell, with head and cell pointing at each other again.
        var cells = h.All.Select(c => c.mySlot).ToArray();
        MoveTaking(h, 0, 2);
        Frame();
        Assert.Equal(1, h.Grid.Line.movement_block_count);
        Assert.False(h.All[0].SceneObject.ActiveSelf || h.All[2].SceneObject.ActiveSelf);
        Seconds(0.4f);
        Assert.False(h.All[0].SceneObject.ActiveSelf);
        Seconds(0.2f);
        Assert.Equal(0, h.Grid.Line.movement_block_count);
        Assert.All(h.All, c => Assert.True(c.SceneObject.ActiveSelf));
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(cells[i], h.All[i].mySlot);
            Assert.Same(h.All[i], cells[i]!.myContenido);
        }
        Assert.False(h.Monster.is_completed);

        // a move that takes nothing holds nothing
        MoveTaking(h);
        Frame();
        Assert.Equal(0, h.Grid.Line.movement_block_count);
        Assert.Empty(h.Log);
    }

    [Fact]
    public void Taking_every_head_in_one_move_completes_the_monster_once_and_a_forced_kill_after_that_does_nothing()
    {
        var h = MakeHeads();
        MoveTaking(h, 0, 1, 2);
        // Forty frames are about 0.67 s, more than the half second after which heads grow back, so
        // heads still gone by then are gone for good.
        Frames(40);
        Assert.True(h.Monster.is_completed);
        Assert.Equal(0, h.Grid.Line.movement_block_count);
        Assert.All(h.All, c => Assert.False(c.SceneObject.ActiveSelf));
        MoveTaking(h, 0);
        Frames(40);
        h.Monster.ForceKill();
        Assert.Equal(new[] { "complete" }, h.Log);

        // A fresh monster, since a completed one ignores ForceKill. While its object is inactive
        // the call does nothing; once active it takes all the heads and completes at once, with no
        // frame run in between.
        var k = MakeHeads();
        k.Monster.SceneObject.SetActive(false);
        k.Monster.ForceKill();
        Assert.Empty(k.Log);
        k.Monster.SceneObject.SetActive(true);
        k.Monster.ForceKill();
        Assert.All(k.All, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(k.Monster.is_completed);
        Assert.Equal(new[] { "complete" }, k.Log);
    }
}
