/*
 * Checks how RandomManager fills a room with blocks, obstacles, enemies and swords. Filler builds
 * a grid from a text plan, seeds GameRandom and activates a configured manager, which does its
 * filling during that activation, so tests can read the result without running a frame. Copies and
 * the placed_ counters give the outcome, and PlanAt maps a position back to the plan. Tests that
 * fill several times call Clear in between, because only one manager can be the instance.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Tools;

public class RandomFillTests : GridTest
{
    // the rubble field's plan: '?' a free cell, '.' a claimed one, 'e' the entrance
    private static readonly string[] Rubble =
    {
        ".?.?.?.",
        "?.....?",
        "e.?.?..",
    };

    /// <summary>
    /// Plan row r lies at y = -r, so (2, -1) is row 1, column 2. All three markers stand on claimed
    /// '.' cells, which keeps blocks and pieces from competing for a cell.
    /// </summary>
    private static readonly Vector3[] Markers = { new(2, -1, 0), new(4, -1, 0), new(6, 0, 0) };

    private RandomManager Filler(string[] rows, Vector3[] markers, int seed, int? max = null, bool claimedEntrance = true)
    {
        // Works on a copy, so the default legend shared by other tests keeps its entries.
        var legend = new Dictionary<char, LegendEntry>(TestGrid.DefaultLegend)
        {
            ['?'] = new(),
            ['.'] = new(Slot: s => s.already_used = true),
            ['e'] = claimedEntrance ? new(Slot: s => s.already_used = true) : new(),
        };
        new TestGrid().AddArea("Room", rows, legend: legend).Start();
        // Seeded after the grid has started and before the filler wakes, so the fill's draws begin
        // from a known state.
        GameRandom.Seed(seed);
        var o = new SceneObject("Random Filler");
        // The object stays inactive until its markers, templates and entrance are set, because
        // activating it starts the fill and the manager would otherwise find them missing.
        o.SetActive(false);
        foreach (var m in markers)
        {
            var child = new SceneObject("block marker");
            child.Transform.SetParent(o.Transform);
            child.Transform.Position = m;
        }
        var entrance = new SceneObject("Entrance");
        entrance.Transform.Position = FindE(rows);
        var filler = o.AddComponent<RandomManager>();
        filler.sword_template = Templates.Load("templates/contents/flower");
        filler.enemy_template = Templates.Load("templates/contents/frog");
        filler.blocks = new[] { Templates.Load("templates/contents/box") };
        filler.obstacle_templates = new[] { Templates.Load("templates/contents/pillar"), Templates.Load("templates/contents/loop_stop") };
        filler.entrance_slot_position = entrance.Transform;
        // With no maximum given, the component's own limits stay in force.
        if (max is int m2) filler.max_amount_enemies_and_swords = filler.max_amount_obstacles = m2;
        o.SetActive(true);
        return filler;
    }

    /// <summary>
    /// Gives the world position of the 'e' cell: in Rubble it is row 2, column 0, hence (0, -2, 0).
    /// A plan without an entrance gets a point far off the grid, so no cell is ruled out.
    /// </summary>
    private static Vector3 FindE(string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int c = rows[r].IndexOf('e');
            if (c >= 0) return new Vector3(c, -r, 0);
        }
        return new Vector3(-99, -99, 0);
    }

    /// <summary>The copies the filler made, by where they stand and what they are.</summary>
    private static List<(Vector3 At, string Tag)> Copies(RandomManager f) =>
        f.Transform.Children.Select(t => t.SceneObject.GetComponent<Contenido>()).Where(c => c != null)
            .Select(c => (c!.Transform.Position, c.SceneObject.Name)).ToList();

    /// <summary>
    /// Undoes the plan-to-world mapping by negating y: (3, -2) reads rows[2][3].
    /// </summary>
    private static char PlanAt(string[] rows, Vector3 p) => rows[(int)-p.Y][(int)p.X];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(42)]
    public void Blocks_go_only_on_markers_and_pieces_only_on_free_cells_never_the_entrance(int seed)
    {
        var f = Filler(Rubble, Markers, seed);
        foreach (var (at, name) in Copies(f))
        {
            if (name == "Box") Assert.Contains(at, Markers);
            else Assert.Equal('?', PlanAt(Rubble, at));
        }
        // The counters must account for every copy, so nothing is placed uncounted or counted
        // without being placed.
        Assert.Equal(Copies(f).Count, f.placed_blocks + f.placed_obstacles + f.placed_enemies + f.placed_swords);
    }

    /// <summary>
    /// Removes the grid and the filler, then runs a frame so the destruction takes effect before
    /// the next Filler call; a manager still alive would make the next one a second instance.
    /// </summary>
    private void Clear(RandomManager f)
    {
        foreach (var s in SceneQuery.FindAll<Slot>()) SceneObject.Destroy(s.SceneObject);
        foreach (var a in SceneQuery.FindAll<Area>()) SceneObject.Destroy(a.SceneObject);
        SceneObject.Destroy(f.SceneObject);
        Frame();
    }

    [Fact]
    public void The_same_seed_fills_the_same_way_and_another_seed_otherwise()
    {
        var fills = new List<List<(Vector3, string)>>();
        foreach (int seed in new[] { 5, 5, 6 })
        {
            var f = Filler(Rubble, Markers, seed);
            fills.Add(Copies(f));
            Clear(f);
        }
        // Compares element by element, so the order of placement must repeat as well as the
        // positions and names.
        Assert.Equal(fills[0], fills[1]);
        Assert.NotEqual(fills[0], fills[2]);
    }

    [Fact]
    public void With_many_free_cells_each_kind_stops_at_its_maximum_plus_one()
    {
        // 20 x 12 free cells: 80 draws, far more than the maxima
        var rows = Enumerable.Range(0, 12).Select(_ => new string('?', 20)).ToArray();
        int sawFour = 0;
        for (int seed = 1; seed <= 4; seed++)
        {
            var f = Filler(rows, Array.Empty<Vector3>(), seed);
            Assert.InRange(f.placed_obstacles, 0, 4);
            Assert.InRange(f.placed_enemies, 0, 4);
            Assert.InRange(f.placed_swords, 0, 4);
            // The range checks would pass even if nothing were placed, so at least one seed has to
            // bring all three kinds to the limit of 4.
            if (f.placed_obstacles == 4 && f.placed_enemies == 4 && f.placed_swords == 4) sawFour++;
            Clear(f);
        }
        Assert.True(sawFour > 0, "80 draws never reached four of each kind");
    }

    [Fact]
    public void The_entrance_is_never_filled_even_when_nothing_else_claims_it()
    {
        // without the entrance rule every draw would land on it first
        var rows = new[] { "e?" };
        int pieces = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            // The entrance is left unclaimed, so only entrance_slot_position can keep pieces off
            // it. In this plan it lies at (0, 0, 0), which is why the check compares with
            // Vector3.Zero.
            var f = Filler(rows, Array.Empty<Vector3>(), seed, claimedEntrance: false);
            Assert.DoesNotContain(Copies(f), c => c.At == Vector3.Zero);
            pieces += Copies(f).Count;
            Clear(f);
        }
        Assert.True(pieces > 0);
    }

    [Fact]
    public void A_room_without_free_cells_gets_blocks_but_no_pieces()
    {
        var rows = new[] { "e....", "....." };
        int blocks = 0;
        for (int seed = 1; seed <= 3; seed++)
        {
            // All four markers stand on claimed cells, so any block placed shows that a claim
            // stops pieces but not blocks. The blocks are summed over the seeds, so a single fill
            // may place none.
            var f = Filler(rows, new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, -1, 0) }, seed);
            Assert.Equal(0, f.placed_obstacles + f.placed_enemies + f.placed_swords);
            blocks += f.placed_blocks;
            Clear(f);
        }
        Assert.True(blocks > 0);
    }

    [Fact]
    public void A_second_filler_loses_its_component_but_still_fills()
    {
        var first = Filler(Rubble, Markers, 3);
        Assert.Same(first, RandomManager.instance);
        // Seeding again makes the second fill independent of how many draws the first one used.
        GameRandom.Seed(9);
        var o = new SceneObject("Second Filler");
        o.SetActive(false);
        var second = o.AddComponent<RandomManager>();
        second.sword_template = Templates.Load("templates/contents/flower");
        o.SetActive(true);
        Frame();
        Assert.Same(first, RandomManager.instance);
        // Only the component is destroyed; its object and the copies live on. The managed instance
        // can still be read, so its counter shows that it filled before it went.
        Assert.False(second.IsAlive());
        Assert.True(o.IsAlive());
        Assert.True(second.placed_swords > 0);
    }
}
