using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>Spike groups: what flips them, what does not, and the undo of a move that a rising spike closes on.</summary>
public class SpikeTests : MoveTest
{
    /// <summary>'s' a raised spike, 'z' a lowered one (spikes are immovable); both belong to the group named by the digit map.</summary>
    private static readonly Dictionary<char, LegendEntry> SpikeLegend = new(Legend)
    {
        ['s'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "Spike"),
        ['z'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "Spike"),
    };

    /// <summary>Builds the rows (and a second area when given), puts the spikes into groups and starts.</summary>
    private static (TestGrid Grid, List<BlockOnOff> Groups) Spikes(string[] rows, string[]? secondArea = null, Func<int, int, int>? groupOf = null)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: SpikeLegend);
        if (secondArea != null)
        {
            g.AddArea("Other", secondArea, origin: new Vector3(rows[0].Length + 2, 0, 0), legend: SpikeLegend);
            g.Link(rows[0].Length - 1, 0, MathX.Right, rows[0].Length + 2, 0);
        }
        var groups = new List<BlockOnOff>();
        var holders = new Dictionary<int, SceneObject>();
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] is not ('s' or 'z')) continue;
                int k = groupOf?.Invoke(c, -r) ?? 0;
                if (!holders.TryGetValue(k, out var holder))
                {
                    holder = new SceneObject($"Spikes {k}");
                    holder.SetActive(false);
                    holder.Transform.SetParent(g.Area.Transform.GetChild(3), keepWorld: false);
                    holders[k] = holder;
                }
                var spike = g.Content(c, -r);
                spike.Transform.SetParent(holder.Transform, keepWorld: true);
                if (rows[r][c] == 'z') spike.SceneObject.SetActive(false);
            }
        foreach (var (_, holder) in holders.OrderBy(h => h.Key))
        {
            groups.Add(holder.AddComponent<BlockOnOff>());
            holder.SetActive(true);
        }
        g.Start();
        return (g, groups);
    }

    [Fact]
    public void Every_hero_move_in_the_room_flips_the_spikes_and_risen_spikes_take_their_cells_at_the_end()
    {
        var (g, _) = Spikes(new[] { "H.s", "..z", "..." });
        var raised = g.Content(2, 0);
        var lowered = g.Content(2, -1);
        Move(g, 0, 0, Dir("down"));
        Assert.False(raised.SceneObject.ActiveSelf);
        Assert.Null(g[2, 0].myContenido);
        Assert.Same(lowered, g[2, -1].myContenido);
        Assert.Same(g[2, -1], lowered.mySlot);
        Move(g, 0, -1, Dir("right"));
        Assert.Equal(new[] { "..s", ".H.", "..." }, Contents(g));
    }

    public static TheoryData<string, string[], string[]?, int, int, string> StillCases => new()
    {
        // the room, a second area to its right, the hero's move, and why the spikes keep their state
        { "against a pillar, which is not a spike", new[] { "HP.", "..s" }, null, 0, 0, "right" },
        { "into a cell of another room", new[] { "..H", "..s" }, new[] { "...", "..." }, 2, 0, "right" },
        { "a line that wraps onto her own cell", new[] { "H", "s" }, null, 0, 0, "right" },
    };

    [Theory]
    [MemberData(nameof(StillCases))]
    public void A_move_that_does_not_count_flips_nothing(string name, string[] rows, string[]? second, int x, int y, string dir)
    {
        var (g, groups) = Spikes(rows, second);
        var spike = groups[0].spikes[0]!;
        Move(g, x, y, Dir(dir));
        Assert.True(spike.SceneObject.ActiveSelf, name);
    }

    [Fact]
    public void Spikes_of_a_room_the_hero_is_not_in_stay_as_they_are()
    {
        var (g, groups) = Spikes(new[] { "..s", "..." }, new[] { "H..", "..." });
        g.Hero!.PlaceHere(g[5, 0]);
        g.Master.AreaSelectedEvent();
        Move(g, 5, 0, Dir("right"));
        Assert.True(groups[0].spikes[0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_groups_in_one_room_flip_apart_and_each_undoes_for_its_own_spikes_only()
    {
        // group 0 holds the spike at (2, 0); group 1 the lowered one at (0, -2), where the box she pushes down lands
        var (g, groups) = Spikes(new[] { "H.s", "B..", "z.." }, groupOf: (x, y) => x == 2 ? 0 : 1);
        var far = groups[0].spikes[0]!;
        var under = groups[1].spikes[0]!;
        Move(g, 0, 0, Dir("down"));
        Assert.False(far.SceneObject.ActiveSelf); // group 0 flipped and had nothing to undo
        Assert.Equal(1, g.Line.movement_block_count); // group 1 undoes
        Frames(90);
        Assert.Equal(0, g.Line.movement_block_count);
        // the move back counted for group 0, which flipped again; group 1 ignored it
        Assert.Equal(new[] { "H.s", "B..", "..." }, Contents(g));
        Assert.True(far.SceneObject.ActiveSelf && !under.SceneObject.ActiveSelf);
        Assert.False(groups[0].ignore_next || groups[1].ignore_next);
        Assert.Contains(OneShots(), s => s.Contains("hurt_rewind"));
    }

    [Fact]
    public void A_spike_rising_under_the_hero_sends_her_back_after_half_a_second()
    {
        var (g, _) = Spikes(new[] { "Hz.", "..." });
        Move(g, 0, 0, Dir("right"));
        Assert.Equal(1, g.Line.movement_block_count);
        Assert.Same(g[1, 0], g.Hero!.mySlot);
        Seconds(0.4f);
        Assert.Same(g[1, 0], g.Hero.mySlot);
        Frames(60);
        Assert.Same(g[0, 0], g.Hero.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(new[] { "H..", "..." }, Contents(g));
        // the undo's move back counted for nothing: the next move flips again
        Move(g, 0, 0, Dir("down"));
        Assert.Same(g.Content(1, 0), g[1, 0].myContenido);
    }

    [Fact]
    public void The_undo_drops_the_risen_spikes_moves_the_line_back_and_only_then_sets_the_fallen_ones_down()
    {
        // a raised spike S beside the hero, a box behind it, a lowered spike T where the box lands
        var (g, groups) = Spikes(new[] { "HsBz.", "....." });
        Move(g, 0, 0, Dir("right"));
        Frames(90);
        Assert.Equal(new[] { "HsBz.".Replace('z', '.'), "....." }, Contents(g));
        Assert.Same(g.Content(1, 0), g[1, 0].myContenido);
        Assert.False(groups[0].ignore_next);
        Assert.Equal(0, g.Line.movement_block_count);
    }
}
