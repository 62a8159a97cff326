/*
 * Covers props that tie one thing's movement to another's: a remote that drives boxes, a treadmill
 * that rolls a log, and a scarf that slows the hero's slides. The tests lay out a room, connect
 * the driven contents to the prop, run a frame and then move a line. What is driven may settle
 * after the line itself has ended, so frames are run before positions are compared. Where turns a
 * content's cell into text, which lets the cases state their expected places as strings.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class DriveTests : MoveTest
{
    /// <summary>'D', 'E' driven boxes (they stand fast between moves), 'Q' the remote, a movable box.</summary>
    private static readonly Dictionary<char, LegendEntry> Drive = new(Legend)
    {
        ['D'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "D"; c.puede_moverse = Contenido.PuedeMoverse.no; }),
        ['E'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "E"; c.puede_moverse = Contenido.PuedeMoverse.no; }),
        ['Q'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Q"; c.SceneObject.AddComponent<Remote>(); }),
    };

    /// <summary>
    /// Reads the cell the content names, not its picture's position, and gives "none" when it
    /// stands on no cell.
    /// </summary>
    private static string Where(Contenido c) => c.mySlot.IsAlive() ? $"{c.mySlot!.Transform.Position.X},{c.mySlot.Transform.Position.Y}" : "none";

    [Theory]
    [InlineData(new[] { "D...", "....", "Q..H" }, 0, -2, "1,0", "")]           // glides with the remote's line
    [InlineData(new[] { "DP..", "....", "Q..H" }, 0, -2, "0,0", "")]           // an undriven immovable ahead: a bump
    [InlineData(new[] { "DE..", "....", "Q..H" }, 0, -2, "1,0", "2,0")]        // a driven one ahead steps too
    [InlineData(new[] { "DEP.", "....", "Q..H" }, 0, -2, "0,0", "1,0")]        // the chain ahead is blocked: both bump
    [InlineData(new[] { "....", "Q.D.", "...H" }, 0, -1, "3,-1", "")]         // on the remote's own line: one cell, once
    [InlineData(new[] { "D...", "....", "H..." }, 0, -2, "0,0", "")]           // the remote's line does not move
    public void Driven_contents_step_with_the_remotes_line_where_the_way_opens(string[] rows, int x, int y, string d_at, string e_at)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: Drive).Start();
        var all = g.Cells.Select(s => s.myContenido).Where(c => c.IsAlive()).ToList();
        var d = all.First(c => c!.SceneObject.Name == "D")!;
        var e = all.FirstOrDefault(c => c!.SceneObject.Name == "E");
        var q = all.FirstOrDefault(c => c!.SceneObject.Name == "Q");
        // The case without a 'Q' still needs a remote, so one is put on an object away from the
        // grid. No line can carry it, and D must stay where it is.
        var remote = q?.GetComponent<Remote>() ?? new SceneObject("remote elsewhere").AddComponent<Remote>();
        remote.move_other.Add(d);
        // In "DE.." D's way is taken when the move starts, but E is driven too and leaves, so both
        // advance. In "DEP." E cannot leave because of the pillar, and that holds D back as well.
        if (e != null) remote.move_other.Add(e);
        remote.bird_control = new SoundEventRef("event:/SFX/remote_drive");
        Frame();
        Move(g, x, y, MathX.Right);
        Frames(20);
        Assert.Equal(d_at, Where(d));
        if (e != null) Assert.Equal(e_at, Where(e));
        // Driven boxes must stand fast again afterwards, or the player could push them.
        Assert.Equal(Contenido.PuedeMoverse.no, d.puede_moverse);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_driven_content_in_another_area_is_only_made_immovable()
    {
        var g = new TestGrid().AddArea("Here", new[] { "Q..H" }, legend: Drive).AddArea("There", new[] { "D.." }, new Vector3(0, 5, 0), legend: Drive).Start();
        var q = g.Content(0, 0);
        var d = g.Content(0, 5);
        // Made movable first, so that the switch to immovable can be seen. It happens although the
        // box, one area away, takes no step.
        d.puede_moverse = Contenido.PuedeMoverse.si;
        q.GetComponent<Remote>()!.move_other.Add(d);
        Frame();
        Move(g, 0, 0, MathX.Right);
        Frames(20);
        Assert.Equal("0,5", Where(d));
        Assert.Equal(Contenido.PuedeMoverse.no, d.puede_moverse);
    }

    [Fact]
    public void A_remote_line_refused_by_an_undriven_immovable_in_front_still_drives()
    {
        var g = new TestGrid().AddArea("Area", new[] { "D...", "....", "QP.H" }, legend: Drive).Start();
        // a ring of one row with the pillar in front of the remote: the line is refused
        var q = g.Content(0, -2);
        var d = g.Content(0, 0);
        q.GetComponent<Remote>()!.move_other.Add(d);
        Frame();
        Move(g, 3, -2, MathX.Right);
        Frames(20);
        // The remote has not moved, yet D has gone from (0, 0) to (1, 0): the press drives even
        // when the remote's own line is refused.
        Assert.Same(g[0, -2], q.mySlot);
        Assert.Equal("1,0", Where(d));
    }

    [Fact]
    public void A_walk_round_a_ring_of_full_cells_ends_as_a_bump()
    {
        var g = new TestGrid().AddArea("Area", new[] { "DEE", "...", "Q.H" }, legend: Drive).Start();
        var q = g.Content(0, -2);
        var remote = q.GetComponent<Remote>()!;
        foreach (var x in new[] { 0, 1, 2 }) remote.move_other.Add(g.Content(x, 0));
        // the top row closes into a ring through a link back to its first cell
        g.Link(2, 0, MathX.Right, 0, 0).SetConnection();
        Frame();
        Move(g, 0, -2, MathX.Right);
        Frames(20);
        Assert.Equal("0,0", Where(g.Content(0, 0)));
    }

    /// <summary>
    /// One child marks each belt cell, in running order. The children are in place before the
    /// component is added and the object is activated last, so its start finds all of them.
    /// </summary>
    private static TreadmillControl Treadmill(params (int X, int Y)[] cells)
    {
        var o = new SceneObject("Treadmill");
        foreach (var (x, y) in cells)
            new SceneObject("belt") { Transform = { Position = new Vector3(x, y, 0) } }.Transform.SetParent(o.Transform, keepWorld: true);
        o.SetActive(false);
        var t = o.AddComponent<TreadmillControl>();
        o.SetActive(true);
        return t;
    }

    [Theory]
    [InlineData(new[] { "H...", "B...", "....", "P..." }, 0, -1, "1,-3")] // a block pushed along the belt: the log rolls
    [InlineData(new[] { "H...", "P...", "....", "P..." }, 0, 0, "0,-3")]  // nothing movable on the belt: it stands
    public void A_treadmill_runs_only_while_it_carries_a_movable_content_from_one_of_its_cells_to_the_next(string[] rows, int x, int y, string log_at)
    {
        var g = Room(rows);
        var belt = Treadmill((0, -1), (1, -1), (2, -1), (3, -1));
        var log = g.Content(0, -3);
        // A pillar stands fast by default and could not roll, so the log is made movable. The
        // pillar on the belt in the second case keeps its default, and that is why nothing is
        // carried there.
        log.puede_moverse = Contenido.PuedeMoverse.si;
        var carried = log.SceneObject.AddComponent<TreadmillObject>();
        belt.move_objects.Add(carried);
        Frame();
        // Each of the four belt markers must have found its cell before the move is judged.
        Assert.Equal(4, belt.slots.Count);
        Move(g, x, y, MathX.Right);
        Frames(20);
        Assert.Equal(log_at, Where(log));
    }

    /// <summary>
    /// The object is handed out as well because one test has to see it switched off at the end.
    /// </summary>
    private PullScarf Scarf(out SceneObject obj)
    {
        obj = new SceneObject("Scarf");
        var end = new SceneObject("end");
        end.Transform.SetParent(obj.Transform, keepWorld: false);
        var start = new SceneObject("start");
        start.Transform.SetParent(obj.Transform, keepWorld: false);
        var pull = obj.AddComponent<PullScarf>();
        pull.scarf_end = end.Transform;
        pull.scarf_start = start.Transform;
        pull.tension_emitter = obj.AddComponent<SoundEmitter>();
        pull.tension_emitter.Event = new SoundEventRef("event:/SFX/scarf_tension");
        return pull;
    }

    [Fact]
    public void The_scarf_slows_each_slide_per_pull_and_eases_one_pull_per_move_as_she_walks_back()
    {
        var g = Room("H.........");
        var pull = Scarf(out _);
        Frame();
        pull.StartScarf();
        var durations = new List<float>();
        int x = 0;
        foreach (var dir in new[] { 1, 1, 1, 1, 1, -1, -1, -1 })
        {
            Move(g, x, 0, dir > 0 ? MathX.Right : MathX.Left);
            x += dir;
            // Read before the extra frames, so it is the duration as this slide left it. Over five
            // steps away it climbs from 0.125 through 0.25 to 0.375, one base slide for each pull.
            // Walking back lowers it again by one step at a time, reaching 0.25 on the third step.
            durations.Add(g.Line.duracionTraslado);
            Frames(3);
        }
        Assert.Equal(new[] { 0.125f, 0.125f, 0.25f, 0.25f, 0.375f, 0.375f, 0.375f, 0.25f }, durations);
        Assert.Equal(3f, pull.tension_emitter!.GetParameter(PullScarf.TensionParameter));
    }

    [Fact]
    public void After_the_third_pull_the_scarf_runs_its_list_puts_the_slide_back_and_is_gone()
    {
        var g = Room("H.........");
        var pull = Scarf(out var obj);
        int pulled = 0;
        pull.OnPull.AddListener(() => pulled++);
        Frame();
        pull.StartScarf();
        // Eight steps fit into the ten cells without wrapping round. The third pull comes along
        // the way, and the moves after it must neither run the list again nor leave the slide
        // slowed.
        for (int x = 0; x < 8; x++) { Move(g, x, 0, MathX.Right); Frames(3); }
        Assert.Equal(1, pulled);
        Assert.Equal(0.125f, g.Line.duracionTraslado);
        Assert.False(pull.active);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void A_scripted_move_after_a_refused_press_tells_the_remote_and_the_door_its_own_direction()
    {
        var g = new TestGrid().AddArea("Area", new[] { "Q.D.", "....", "P..H" }, legend: Drive).Start();
        var q = g.Content(0, 0);
        var d = g.Content(2, 0);
        q.GetComponent<Remote>()!.move_other.Add(d);
        // The door lies directly below the remote, on the cell the scripted move will bring it to.
        var doorObject = new SceneObject("door") { Transform = { Position = new Vector3(0, -1, 0) } };
        var door = doorObject.AddComponent<PivotDoor>();
        door.door_renderer = doorObject.AddComponent<Engine.Rendering.SpriteRenderer>();
        door.sprite_up = Engine.Rendering.SpriteRegistry.Get("crate");
        door.sprite_down = Engine.Rendering.SpriteRegistry.Get("pillar");
        Frame();
        // the player pushes the bottom row right: the pillar refuses it
        g.Line.movement_blocked_this_frame = true;
        // The two fields are set by hand to leave the line as a refused press to the right would,
        // with a direction that does not match the move to come.
        g.Line.last_input_direction = MathX.Right;
        g.Line.ScriptedMove(g[0, 0], MathX.Down);
        RunToEnd(g);
        Frames(20);
        // Down takes D from (2, 0) to (2, -1); following the stale press would have given (3, 0).
        // The door likewise shows its downward sprite, so both took the direction from the move
        // itself.
        Assert.Equal("2,-1", Where(d));
        Assert.True(door.is_open);
        Assert.Same(Engine.Rendering.SpriteRegistry.Get("pillar"), door.door_renderer.Sprite);
    }
}
