/*
 * Covers two components that depend on which contents are static: StaticKickControl, whose rider
 * jumps from one content of a group to another and makes the one she lands on static, and
 * StaticQuoBlocking, which keeps cells hidden until all its contents are static. Group builds a
 * kick group in code, after which SwitchStatic starts a timed jump that holds the input until she
 * lands. The blocker is set up by hand and looks at its contents during line moves, so a change of
 * mobility shows only after the next move.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>The riding character who keeps one content of a group static, and the blocker that wants them all static.</summary>
public class StaticContentTests : MoveTest
{
    private const float Dt = 1f / 1000f;

    /// <summary>A kick group over the given cells: the character first, then a content with a rider seat on each cell.</summary>
    private static StaticKickControl Group(TestGrid g, params (int X, int Y, Contenido.PuedeMoverse Mobility)[] members)
    {
        var root = new SceneObject("Kick Group");
        root.SetActive(false);
        new SceneObject("Guy").Transform.SetParent(root.Transform, keepWorld: false);
        var contents = new List<Contenido>();
        foreach (var (x, y, mobility) in members)
        {
            var copy = Templates.Instantiate("templates/contents/box", new Vector3(x, y, 0), 0f, root.Transform);
            var sprite = copy.Transform.GetChild(0).GetChild(0);
            // The rider is looked up by position in the hierarchy, under the sprite's child with
            // index 2. The extra parts make sure that index exists.
            for (int i = 0; i < 3; i++) new SceneObject("part" + i).Transform.SetParent(sprite, keepWorld: false);
            new SceneObject("rider").Transform.SetParent(sprite.GetChild(2), keepWorld: false);
            var c = copy.GetComponent<Contenido>()!;
            c.puede_moverse = mobility;
            contents.Add(c);
        }
        var kick = root.AddComponent<StaticKickControl>();
        root.SetActive(true);
        // Contents are placed once the group is active, each on the cell under its own position,
        // so every coordinate given must be a cell of the room.
        foreach (var c in contents)
        {
            c.PlaceHere(g[(int)c.Transform.Position.X, (int)c.Transform.Position.Y]);
            StaticKickControl.RiderOf(c)!.SetActive(c == contents[0]);
        }
        return kick;
    }

    private static readonly Contenido.PuedeMoverse Si = Contenido.PuedeMoverse.si, No = Contenido.PuedeMoverse.no;

    /// <summary>
    /// Only a mobility of si makes a content a target. With only_horizontal second and si third,
    /// the rider skips index 1 and lands on 2.
    /// </summary>
    public static TheoryData<string, Contenido.PuedeMoverse, Contenido.PuedeMoverse, int> Targets => new()
    {
        // the second and third contents' mobility, and which one the rider lands on (0: back on the first)
        { "the next movable one", Si, Si, 1 },
        { "sideways-only is not movable", Contenido.PuedeMoverse.only_horizontal, Si, 2 },
        { "upright-only is not movable", Contenido.PuedeMoverse.only_vertical, Si, 2 },
        { "none can move: she lands back", No, Contenido.PuedeMoverse.only_vertical, 0 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_kick_sends_the_rider_to_the_first_other_movable_content_which_turns_static(string name, Contenido.PuedeMoverse second, Contenido.PuedeMoverse third, int landsOn)
    {
        var g = Room("H.....", "......");
        var kick = Group(g, (1, 0, No), (2, 0, second), (3, 0, third));
        var group = kick.Group;
        kick.SwitchStatic(group[0]);
        Assert.True(g.Line.MovementBlocked(), name);
        // The longest jump here spans two cells and lasts 0.0625 + 2 / 16 + 0.0625 = 0.25 seconds,
        // so half a second is enough for each case.
        Seconds(0.5f);
        Assert.False(g.Line.MovementBlocked(), name);
        for (int i = 0; i < 3; i++)
            Assert.True((i == landsOn) == StaticKickControl.RiderOf(group[i])!.ActiveSelf, $"{name}: rider on {i}");
        // A real jump frees the first content and fixes the one she lands on; landing back leaves
        // the first as it was. The jumping character at child 0 is hidden again in both cases.
        Assert.Equal(landsOn == 0 ? No : Si, group[0].puede_moverse);
        if (landsOn > 0) Assert.Equal(No, group[landsOn].puede_moverse);
        Assert.False(kick.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_kick_across_four_cells_holds_input_for_half_a_step_a_sixteenth_of_the_distance_and_half_a_step()
    {
        var g = Room("H.....", "......");
        var kick = Group(g, (1, 0, No), (5, 0, Si));
        kick.SwitchStatic(kick.Group[0]);
        // 0.0625 + 4 / 16 + 0.0625
        Seconds(0.370f, Dt);
        Assert.True(g.Line.MovementBlocked());
        Assert.Equal(Si, kick.Group[1].puede_moverse);
        Seconds(0.012f, Dt);
        Assert.False(g.Line.MovementBlocked());
        Assert.Equal(No, kick.Group[1].puede_moverse);
    }

    [Fact]
    public void A_group_switched_off_mid_jump_gives_input_back_and_the_rider_stays_where_she_was()
    {
        var g = Room("H.....", "......");
        var kick = Group(g, (1, 0, No), (2, 0, Si));
        kick.SwitchStatic(kick.Group[0]);
        // At 0.05 seconds the jump is still in its first half step of 0.0625, so nothing has been
        // handed over yet.
        Seconds(0.05f);
        kick.SceneObject.SetActive(false);
        Frame();
        Assert.False(g.Line.MovementBlocked());
        Assert.True(StaticKickControl.RiderOf(kick.Group[0])!.ActiveSelf);
        Assert.Equal(No, kick.Group[0].puede_moverse);
    }

    [Fact]
    public void The_blocker_draws_a_line_from_each_movable_content_and_shows_its_cells_once_all_are_static()
    {
        // The box can move and the pillar cannot, so one content is enough to keep the two holes
        // at (2, 0) and (3, 0) closed off.
        var g = Room("H.oo", "B.P.", "....");
        var tilesObj = new SceneObject("Blocked cells");
        var tiles = tilesObj.AddComponent<EnableSlots>();
        tiles.slots_to_enable = new[] { g[2, 0], g[3, 0] };
        var blockerObj = new SceneObject("Blocker");
        blockerObj.Transform.Position = new Vector3(3, -2, 0);
        var box = g.Content(0, -1);
        var pillar = g.Content(2, -1);
        var lines = new[] { Line(box), Line(pillar) };
        var backs = new[] { new SceneObject("back 0"), new SceneObject("back 1") };
        var blocker = blockerObj.AddComponent<StaticQuoBlocking>();
        blocker.static_quos = new[] { box, pillar };
        blocker.static_lines = lines;
        blocker.backs = backs;
        blocker.tiles = tiles;

        // Row y = -2 is empty; moving it changes no content and only gives the blocker an occasion
        // to look.
        Move(g, 0, -2, Dir("right"));
        Assert.True(lines[0].Enabled);
        Assert.False(lines[1].Enabled);
        Assert.True(backs[0].ActiveSelf);
        Assert.False(backs[1].ActiveSelf);
        Assert.Equal(new Vector3(3, -2, 0), lines[0].GetPosition(1));
        Assert.True(g[2, 0].IsHidden());

        // each frame the line follows the content it starts from
        Move(g, 0, -1, Dir("right"));
        // The line's start is refreshed per frame and not by the move, so a frame has to pass
        // before it is compared with the box.
        Frame();
        Assert.Equal(box.Transform.Position, lines[0].GetPosition(0));

        box.SetMovimientoNo();
        Assert.True(g[2, 0].IsHidden()); // not before the next move's second end pass
        Move(g, 0, -2, Dir("right"));
        Assert.False(g[2, 0].IsHidden() || g[3, 0].IsHidden());
        Assert.False(lines[0].Enabled);

        // The result is not final: once the box can move again, the next move hides the cells a
        // second time.
        box.SetMovimientoSi();
        Move(g, 0, -2, Dir("right"));
        Assert.True(g[2, 0].completely_hidden);
    }

    private static LineRenderer Line(Contenido c)
    {
        var o = new SceneObject("line");
        o.Transform.SetParent(c.Transform, keepWorld: false);
        return o.AddComponent<LineRenderer>();
    }
}
