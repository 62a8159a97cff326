using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Behaviours;

public class PipeTests : MoveTest
{
    /// <summary>
    /// The default legend, and pipes: '=' left-right, '|' up-down, '1' right-down, '2' left-down, '3' up-right,
    /// '4' up-left, 'e' a dead end open only to the left; 'j' a pipe-riding creature, 's' a content that travels
    /// through pipes.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, LegendEntry> PipeLegend = new Dictionary<char, LegendEntry>(TestGrid.DefaultLegend)
    {
        ['='] = Pipe("rl"), ['|'] = Pipe("ud"), ['1'] = Pipe("rd"), ['2'] = Pipe("ld"), ['3'] = Pipe("ur"), ['4'] = Pipe("ul"),
        ['e'] = Pipe("l"),
        ['j'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Rider"; c.SceneObject.AddComponent<PipeJump>(); }),
        ['s'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Traveller"; c.SceneObject.AddComponent<SimplePipeJump>(); }),
    };

    private static LegendEntry Pipe(string sides) => new(Content: "templates/contents/box", SetUp: c =>
    {
        c.SceneObject.Name = "Pipe";
        c.contenido_tag = "pipe";
        var p = c.SceneObject.AddComponent<PipeAnimal>();
        p.right = sides.Contains('r');
        p.left = sides.Contains('l');
        p.up = sides.Contains('u');
        p.down = sides.Contains('d');
    });

    private static TestGrid Pipes(params string[] rows) => new TestGrid().AddArea("Area", rows, legend: PipeLegend).Start();

    private static char At(TestGrid g, int x, int y)
    {
        var c = g[x, y].myContenido;
        if (!c.IsAlive()) return '.';
        return c.SceneObject.Name switch { "Rider" => 'j', "Traveller" => 's', "Pipe" => c.Transform.ChildCount > 1 ? 'F' : 'p', _ => Symbol(c) };
    }

    private static string Row(TestGrid g, int y) =>
        new(g.Cells.Where(s => s.Transform.Position.Y == y).OrderBy(s => s.Transform.Position.X).Select(s => At(g, (int)s.Transform.Position.X, y)).ToArray());

    private void Settle(TestGrid g, float seconds = 1f)
    {
        RunToEnd(g);
        Seconds(seconds);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(g.Line.on_movement);
    }

    [Theory]
    // behind it: nothing (it rides), a box (refused, it hops in place), a pipe open toward it (it slides in), a closed one
    [InlineData(".j...", ".j...", "..j..", false)]
    [InlineData("Bj...", "Bj...", "Bj...", true)]
    [InlineData("=j...", "=j...", ".F...", false)]
    [InlineData("|j...", "|j...", "pj...", true)]
    public void A_rider_rides_an_empty_line_holds_against_a_shove_and_slides_into_an_open_pipe(string row, string _, string after, bool refused)
    {
        var g = Pipes(row, "H....");
        var rider = g.Cells.Select(s => s.myContenido).First(c => c.IsAlive() && c.SceneObject.Name == "Rider")!;
        int cancelled = 0;
        SlotLine.OnMovementCancelled += _ => cancelled++;
        Start(g, g[0, 0], Dir("right"));
        Settle(g);
        Assert.Equal(after, Row(g, 0));
        Assert.Equal(refused ? 1 : 0, cancelled);
        var pj = rider.GetComponent<PipeJump>()!;
        if (after.Contains('F'))
        {
            Assert.True(pj.is_safe);
            Assert.False(rider.rendererContenido!.Enabled);
            Assert.True(pj.pipe!.filled);
        }
        // the cell it held against the shove takes contents again
        Assert.DoesNotContain(g.Cells, s => s.act_like_immovable);
    }

    [Fact]
    public void A_pipe_carrying_the_rider_pushed_against_a_pillar_lets_it_out_by_the_first_open_side()
    {
        var g = Pipes(".P.", "=j.", "...");
        Start(g, g[0, -1], Dir("right"));
        Settle(g);
        Assert.Equal(".F.", Row(g, -1));
        // the pipe pressed up into the pillar: the move is refused and the rider leaves by the right, onto the free cell
        Start(g, g[1, -1], Dir("up"));
        Settle(g);
        Assert.Equal(".pj", Row(g, -1));
        var pj = g[2, -1].myContenido!.GetComponent<PipeJump>()!;
        Assert.False(pj.is_safe);
        Assert.True(pj.myContenido!.rendererContenido!.Enabled);
        Assert.False(g[1, -1].myContenido!.GetComponent<PipeAnimal>()!.filled);
    }

    [Fact]
    public void From_pipe_to_pipe_it_never_takes_the_side_opposite_its_last_hop_and_a_circle_of_pipes_ends()
    {
        // four corner pipes in a square: the rider starts in the top-left one and is let out
        var g = Pipes("12.", "34.", "...", "..H");
        var rider = Templates.Instantiate("templates/contents/box", new Vector3(0, 0, 0), 0f, null).GetComponent<Contenido>()!;
        rider.SceneObject.Name = "Rider";
        var pj = rider.SceneObject.AddComponent<PipeJump>();
        var first = g.Content(0, 0);
        rider.Transform.SetParent(first.Transform, keepWorld: false);
        rider.Transform.LocalPosition = PipeJump.InsidePipe;
        pj.is_safe = true;
        pj.pipe = first.GetComponent<PipeAnimal>();
        pj.ForceMovement();
        Seconds(3f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(Vector3.Zero, pj.last_direction);
    }

    [Fact]
    public void Disabling_the_rider_stops_both_of_its_move_reactions()
    {
        var g = Pipes("Bj...", "H....");
        var pj = g.Content(1, 0).GetComponent<PipeJump>()!;
        pj.Enabled = false;
        Start(g, g[0, 0], Dir("right"));
        Settle(g);
        Assert.Equal(".Bj..", Row(g, 0));
        Assert.DoesNotContain(g.Cells, s => s.act_like_immovable);
    }

    [Fact]
    public void A_traveller_pressed_into_a_pipe_comes_out_past_it_after_two_slides_holding_the_blocker()
    {
        var g = Pipes("s2P..", ".....");
        var t = g.Content(0, 0).GetComponent<SimplePipeJump>()!;
        var log = new List<string>();
        t.OnPush.AddListener(() => log.Add("push"));
        t.OnPlace.AddListener(() => log.Add("place"));
        // the pillar holds the row, so the move is refused and presses the traveller into the corner pipe
        Start(g, g[0, 0], Dir("right"));
        Assert.Equal(1, g.Line.movement_block_count);
        Seconds(0.2f);
        Assert.Equal(new[] { "push" }, log);
        Assert.Equal(1, g.Line.movement_block_count);
        Seconds(0.4f);
        Assert.Equal(new[] { "push", "place" }, log);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Same(g[1, -1], t.GetComponent<Contenido>()!.mySlot);
    }

    [Theory]
    // a pipe whose far side is blocked by a pillar, and a dead end: back on the cell it left
    [InlineData(new[] { "s=P..", "....." }, "spP..")]
    [InlineData(new[] { "seP..", "....." }, "spP..")]
    public void A_traveller_with_no_way_on_turns_back_and_comes_out_where_it_went_in(string[] rows, string after)
    {
        var g = Pipes(rows);
        Start(g, g[0, 0], Dir("right"));
        Seconds(2f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(after, Row(g, 0));
    }

    [Fact]
    public void A_traveller_in_a_circle_of_pipes_comes_out_and_gives_the_blocker_back()
    {
        var g = Pipes("s12.", ".34.", "...P");
        // the traveller is pressed into the top-left corner from the left: that corner opens right and down only,
        // so give it a left side: a ring it can go round for ever
        var corner = g.Content(1, 0).GetComponent<PipeAnimal>()!;
        corner.left = true;
        g.Content(2, 0).GetComponent<PipeAnimal>()!.right = false;
        g[3, 0].act_like_immovable = true;
        Start(g, g[0, 0], Dir("right"));
        Seconds(4f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Equal(1, g.Cells.Count(s => s.myContenido.IsAlive() && s.myContenido.SceneObject.Name == "Traveller"));
    }

    [Fact]
    public void A_traveller_switched_off_inside_the_pipes_gives_the_movement_blocker_back()
    {
        var g = Pipes("s2P..", ".....");
        var t = g.Content(0, 0);
        Start(g, g[0, 0], Dir("right"));
        Seconds(0.2f);
        Assert.Equal(1, g.Line.movement_block_count);
        t.SceneObject.SetActive(false);
        Seconds(0.5f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.False(g.Content(1, 0).GetComponent<PipeAnimal>()!.filled);
    }
}
