/*
 * Tests components that listen to the grid and raise events: a check for a freed cell, a trigger
 * on the hero's line, the two ends of a line, and listeners for moves, area changes and enabling.
 * Each test hooks the event to a counter or list, moves lines that should and should not raise it,
 * and compares the result. Moves after the first one matter as much as the first, since they show
 * that nothing fires twice or too late.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Listeners that turn moves, wraps, area changes and enables into event lists, on small rooms.</summary>
public class MoveListenerTests : MoveTest
{
    /// <summary>
    /// In the first case the box goes from (0, 0) to (1, 0) and the empty cell (2, 0) wraps into
    /// its place. In the second the box at (2, 0) wraps in, so the cell is taken again at once and
    /// does not count as free.
    /// </summary>
    public static TheoryData<string, string[], int, int, string, bool> FreeCells => new()
    {
        // the room, the line moved (through x, y) and its direction, whether the watched content's cell (0, 0) was left empty
        { "a box moves off, an empty cell wraps in", new[] { "B..", "..." }, 0, 0, "right", true },
        { "a box moves off, another wraps in", new[] { "B.B", "..." }, 0, 0, "right", false },
        { "another line moves", new[] { "B..", "..." }, 0, -1, "right", false },
    };

    [Theory]
    [MemberData(nameof(FreeCells))]
    public void A_free_cell_check_reacts_once_the_watched_content_left_its_cell_empty_and_fills_it_first(string name, string[] rows, int x, int y, string dir, bool freed)
    {
        // The added third row puts the flower at (0, -2), out of reach of the horizontal moves on
        // the two rows above.
        var g = Room(rows.Concat(new[] { "N.." }).ToArray());
        var check = new SceneObject("Check").AddComponent<FreeSlotCheck>();
        check.myContenido = g.Content(0, 0);
        var flower = g.Content(0, -2);
        check.place_contenido_on_free_spot = flower;
        var seen = new List<Contenido?>();
        // The listener notes what the cell holds at the moment of the event, which proves the
        // order: the flower must already be there when OnFree fires.
        check.OnFree.AddListener(() => seen.Add(g[0, 0].myContenido));
        Move(g, x, y, Dir(dir));
        Assert.True(freed == (seen.Count == 1), name);
        if (freed) Assert.Same(flower, seen[0]);
        Move(g, 1, -1, Dir("left")); // each move checks anew: the flower's cell stays taken
        Assert.True(seen.Count == (freed ? 1 : 0), name);
    }

    [Fact]
    public void A_line_trigger_fires_once_per_move_of_the_heros_line_in_its_direction()
    {
        var g = Room("...", ".H.", "...");
        var t = new SceneObject("Loop trigger");
        t.Transform.Position = new Vector3(1, -1, 0);
        var trigger = t.AddComponent<LoopTrigger>();
        trigger.check_dir = MathX.Right;
        int fired = 0;
        trigger.OnTrigger.AddListener(() => fired++);
        // The trigger stands on the hero's cell and gets a frame to set itself up before the first
        // move.
        Frame();
        Move(g, 1, -1, Dir("right"));
        Assert.Equal(1, fired); // a move raises its before-start passes more than once; the latch holds
        // These two move the hero's line, but in the wrong directions: she goes back to (1, -1)
        // and then up to (1, 0). The two after them fail in other ways, by direction and by line.
        Move(g, 2, -1, Dir("left"));
        Move(g, 1, -1, Dir("up"));
        Assert.Equal(1, fired);
        Move(g, 1, 0, Dir("down")); // the hero back on the cell
        Move(g, 0, -2, Dir("right")); // not the hero's line
        Assert.Equal(1, fired);
        Frame();
        Move(g, 1, -1, Dir("right"));
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// Moving the row left pushes the box at x = 0 out through the left end, and moving it right
    /// pushes out the one at x = 2. The first is tagged "monk" and the second "villager", so the
    /// tag decides which event fires.
    /// </summary>
    [Theory]
    [InlineData("left", 0, "robe")]
    [InlineData("right", 2, "citizen")]
    public void A_line_end_tints_the_content_leaving_through_it_and_fires_by_its_tag(string dir, int leaving, string fired)
    {
        var g = Room("B.B", "...");
        g.Content(0, 0).contenido_tag = "monk";
        g.Content(2, 0).contenido_tag = "villager";
        var left = End(g, -1, new Color(1, 0, 0, 1));
        var right = End(g, 3, new Color(0, 0, 1, 1));
        left.other = right;
        right.other = left;
        var log = new List<string>();
        // Both ends get the same tags and listeners, so a single log entry also shows that the
        // opposite end stayed silent.
        foreach (var e in new[] { left, right })
        {
            e.robe_tag = "monk";
            e.citizen_tag = "villager";
            e.player_tag = Contenido.HeroTag;
            e.robe_loop.AddListener(() => log.Add("robe"));
            e.citizen_loop.AddListener(() => log.Add("citizen"));
            e.player_loop.AddListener(() => log.Add("player"));
        }
        g.Area.ShowArea();
        Frames(10);
        Assert.Same(g[0, 0], left.WatchedSlot);
        Assert.Same(g[2, 0], right.WatchedSlot);

        var box = g.Content(leaving, 0);
        // The line is moved through its empty middle cell; the boxes leave because the whole row
        // shifts.
        Move(g, 1, 0, Dir(dir));
        Assert.Equal(new[] { fired }, log);
        Assert.Equal(leaving == 0 ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 1), box.rendererContenido!.Color);
        Move(g, 1, -1, Dir(dir)); // an empty row wraps nothing out
        Assert.Single(log);
    }

    /// <summary>
    /// An end stands one cell outside the row, at x = -1 or 3, and the colour of its sprite is the
    /// tint the leaving content receives.
    /// </summary>
    private static OnLoopEvent End(TestGrid g, int x, Color color)
    {
        var o = new SceneObject("End " + x);
        o.Transform.SetParent(g.Area.Transform, keepWorld: false);
        o.Transform.Position = new Vector3(x, 0, 0);
        o.AddComponent<SpriteRenderer>().Color = color;
        return o.AddComponent<OnLoopEvent>();
    }

    [Fact]
    public void Area_move_and_enable_listeners_fire_as_often_as_they_say()
    {
        var g = new TestGrid().AddArea("Area", new[] { "H..", "B.." }, legend: Legend)
            .AddArea("Other", new[] { "..." }, new Vector3(0, -20, 0), legend: Legend).Start();
        Frames(10);
        var log = new List<string>();
        var once = new SceneObject("Once").AddComponent<ExecuteOnAreaChange>();
        once.OnAreaChange.AddListener(() => log.Add("area"));
        var any = new SceneObject("Any").AddComponent<OnMoveEvent>();
        any.OnMove.AddListener(() => log.Add("any move"));
        var boxObj = g.Content(0, -1).SceneObject;
        // The box is off while the listener is added, so on_move_this is set before the listener
        // is switched on.
        boxObj.SetActive(false);
        var mine = boxObj.AddComponent<OnMoveEvent>();
        mine.on_move_this = true;
        mine.OnMove.AddListener(() => log.Add("box's line"));
        boxObj.SetActive(true);
        var enable = new SceneObject("Enable");
        var onEnable = enable.AddComponent<OnEnableExecute>();
        onEnable.execute.AddListener(() => log.Add("enabled"));
        // The listener was added while the object was on, so this switch off and on gives the one
        // enable that is logged.
        enable.SetActive(false);
        enable.SetActive(true);

        Move(g, 0, 0, Dir("right"));
        Move(g, 0, -1, Dir("right"));
        g.Areas[1].ShowArea();
        Frames(10);
        g.Areas[0].ShowArea();
        Frames(10);
        // The first move is on the hero's row and reaches only the general listener; the second is
        // on the box's row and reaches both, the box's own first. Two area changes leave one
        // "area", as that listener switches its object off after firing.
        Assert.Equal(new[] { "enabled", "any move", "box's line", "any move", "area" }, log);
        Assert.False(once.SceneObject.ActiveSelf);
    }
}
