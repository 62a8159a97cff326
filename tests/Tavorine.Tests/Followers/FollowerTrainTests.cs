using Engine.Core;
using Tavorine.Contents;
using Tavorine.Level.Followers;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Followers;

/// <summary>
/// A train of <see cref="FollowOther2"/> links driven by a <see cref="FollowerTrain"/>: 'a' follows the hero 'H',
/// 'b' follows 'a', 'c' follows 'b'; 'P' a pillar. Rooms are drawn back with the same letters.
/// </summary>
public class FollowerTrainTests : MoveTest
{
    private static (Engine.Core.SceneObject Owner, FollowOther2[] Links) Train(TestGrid g, string[] rows)
    {
        var links = new List<FollowOther2>();
        Contenido? ahead = g.Hero;
        foreach (var ch in "abc")
        {
            int r = Array.FindIndex(rows, row => row.Contains(ch));
            if (r < 0) break;
            var c = g.Content(rows[r].IndexOf(ch), -r);
            var link = c.SceneObject.AddComponent<FollowOther2>();
            link.target = ahead;
            link.follow_yorna = links.Count == 0;
            if (links.Count > 0) links[^1].followed_by = link;
            links.Add(link);
            ahead = c;
        }
        var owner = new Engine.Core.SceneObject("Train");
        owner.AddComponent<FollowerTrain>().first = links[0];
        return (owner, links.ToArray());
    }

    public static TheoryData<string[], string[], string[]> Walks => new()
    {
        // each link steps onto the cell under the element ahead of it
        { new[] { "H..", "a..", "b.." }, new[] { "right" }, new[] { "aH.", "b..", "..." } },
        { new[] { "H..", "a..", "b.." }, new[] { "right", "down" }, new[] { "ba.", ".H.", "..." } },
        { new[] { "baH", "c..", "..." }, new[] { "down" }, new[] { "cba", "..H", "..." } },
        // back into her first link's cell: the first link takes hers, the one whose cell she enters stays behind
        { new[] { "aH.", "b..", "..." }, new[] { "left" }, new[] { "Ha.", "b..", "..." } },
        // while she leads a party of her own the train after her stands still
        { new[] { "1H.", "a..", "b.." }, new[] { "right" }, new[] { ".1H", "a..", "b.." } },
        // over the wrap-around the first link jumps after her; the next, whose step is onto the cell she enters,
        // stays behind
        { new[] { "a.H", "b..", "..." }, new[] { "right" }, new[] { "H.a", "b..", "..." } },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_train_walks_behind_the_hero_link_by_link(string[] before, string[] moves, string[] after)
    {
        var g = FollowerChainTests.Chains(before);
        var (_, links) = Train(g, before);
        Frame();
        foreach (var m in moves) HeroStep(g, m);
        Assert.Equal(after, FollowerChainTests.Draw(g));
        foreach (var l in links)
        {
            Assert.True(l.myContenido!.mySlot != null && l.myContenido.mySlot.myContenido == l.myContenido, $"{l.SceneObject.Name} stands on no cell");
            Assert.False(l.move_this || l.forced_last, "a step's marks outlive the move");
        }
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_refused_move_puts_every_link_back_on_its_cell()
    {
        string[] rows = { "H.P", "a..", "b.." };
        var g = FollowerChainTests.Chains(rows);
        var (_, links) = Train(g, rows);
        Frame();
        HeroStep(g, "left"); // the pillar refuses the row
        Assert.Equal(new[] { "H.P", "a..", "b.." }, FollowerChainTests.Draw(g));
        Assert.All(links, l => Assert.Null(l.temp));
    }

    [Fact]
    public void Taken_by_force_a_link_is_movable_off_its_cell_and_its_resting_place_forgets_it()
    {
        string[] rows = { "H..", "a..", "..." };
        var g = FollowerChainTests.Chains(rows);
        var (_, links) = Train(g, rows);
        var place = new Engine.Core.SceneObject("Rest").AddComponent<FollowerTrigger>();
        var party = new Engine.Core.SceneObject("Party").AddComponent<FollowerArea>();
        place.follower_area = party;
        var a = links[0].myContenido!;
        a.SetMovimientoNo();
        place.resting_follower = a;
        links[0].resting_spot = place;
        Frame();
        links[0].ForceTake();
        Assert.Equal(Contenido.PuedeMoverse.si, a.puede_moverse);
        Assert.Null(a.mySlot);
        Assert.Null(g[0, -1].myContenido);
        Assert.Null(place.resting_follower);
        Assert.Null(links[0].resting_spot);
    }

    [Theory]
    [InlineData(new[] { "H..", "...", "..." }, "down", 1)]  // down onto its cell (0,-1): noted
    [InlineData(new[] { "...", "...", "H.." }, "down", 0)]  // down past it, onto the top row
    [InlineData(new[] { "...", ".H.", "..." }, "left", 0)]  // onto its cell, but going left
    public void The_reset_mark_notes_only_a_move_down_onto_its_cell(string[] rows, string dir, int lines)
    {
        var g = Room(rows);
        var mark = new Engine.Core.SceneObject("Reset");
        mark.Transform.Position = g[0, -1].Transform.Position;
        mark.AddComponent<ResetFollowerTrigger>();
        Frame();
        HeroStep(g, dir);
        Assert.Equal(lines, LogSink.Messages().Count(m => m == ResetFollowerTrigger.ResetLine));
    }
}
