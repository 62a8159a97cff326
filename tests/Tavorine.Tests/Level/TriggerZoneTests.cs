/*
 * Tests two kinds of trigger zone against a running grid. Directional zones may take a key press
 * before the hero moves, so those tests send keys through Press; enter/exit zones react to
 * contents crossing them, so those tests move a row with Slide. Room has to come first, because it
 * fills the _g field that both helpers and the zone listeners read. Zones are then laid over cells
 * and given a few frames to register what stands inside them before anything is pressed or moved.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Input;

namespace Tavorine.Tests.Level;

/// <summary>Directional zones under the player's input, and enter/exit zones crossed by sliding contents.</summary>
public class TriggerZoneTests : InputTest
{
    /// <summary>
    /// Copies the default legend and adds two boxes that differ in contenido_tag, so that a zone
    /// can tell them apart.
    /// </summary>
    private static readonly Dictionary<char, LegendEntry> Tagged = new(TestGrid.DefaultLegend)
    {
        ['a'] = new(Content: "templates/contents/box", SetUp: c => c.contenido_tag = "a"),
        ['b'] = new(Content: "templates/contents/box", SetUp: c => c.contenido_tag = "b"),
    };

    private TestGrid _g = null!;

    /// <summary>
    /// Builds and starts the grid before MakeFacade runs, and stores it in _g for the other
    /// helpers. Row 0 of the text is y 0 and later rows go down, so the second row is y -1.
    /// </summary>
    private TestGrid Room(params string[] rows)
    {
        _g = new TestGrid().AddArea("Area", rows, legend: Tagged).Start();
        MakeFacade();
        return _g;
    }

    /// <summary>A trigger box over the cells x0..x1 of row y.</summary>
    private static T Zone<T>(int x0, int x1, int y = 0) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = new Vector3((x0 + x1) * 0.5f, y, 0);
        var box = o.AddComponent<BoxCollider>();
        // The box is 0.02 narrower than its cells, which leaves it 0.01 short of the outer cell
        // borders on both sides. Cells 0 to 1 give a centre of 0.5 and a width of 1.98, reaching
        // from -0.49 to 1.49.
        box.Size = new Vector2(x1 - x0 + 1 - 0.02f, 0.98f);
        box.IsTrigger = true;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Presses a key and waits until the grid is at rest on three checks in a row, three frames
    /// apart. One check would not do, since a move or a pending key can follow a moment of rest;
    /// any activity sets the count back to zero.
    /// </summary>
    private void Press(Key key)
    {
        Script.Press(key);
        int n = 0, still = 0;
        while (still < 3 && ++n < 300)
        {
            Frames(3);
            still = _g.Line.on_movement || Script.Pending ? 0 : still + 1;
        }
        // n reaches 300 only if the cap ended the loop; a grid that settles in time leaves it at
        // 299 or less.
        Assert.True(n < 300, "the grid never came to rest");
    }

    private int HeroX => (int)_g.Hero!.mySlot!.Transform.Position.X;

    // ---- directional zones ----

    public static TheoryData<Key, string, bool> DirectionalCases => new()
    {
        // the key pressed in a zone that watches up, its condition, whether the zone took it (else the hero moved)
        { Key.UpArrow, "", true },
        { Key.LeftArrow, "", false },
        { Key.UpArrow, "Var.open == true", true },
        { Key.UpArrow, "Var.open == false", false },
    };

    [Theory]
    [MemberData(nameof(DirectionalCases))]
    public void A_directional_zone_takes_a_watched_direction_before_any_move_while_its_condition_holds(Key key, string condition, bool taken)
    {
        // With the variable true, the condition "Var.open == true" holds and "Var.open == false"
        // fails, which gives the last two cases opposite results for the same key.
        StoryLayer.System.Lua.SetVar("open", true);
        Room("...", ".H.", "...");
        var zone = Zone<DirectionalOnTrigger>(1, 1, -1);
        zone.checkDir = new Direccion(new_right: false, new_left: false, new_up: true, new_down: false);
        zone.eventCondition = condition;
        int ran = 0, setups = 0;
        zone.onTrigger.AddListener(() => ran++);
        Frames(3);
        // The zone has to be the current one before the key is pressed, otherwise a hero who
        // simply moved would prove nothing about the condition.
        Assert.Same(zone, _g.Line.current_directional_trigger);
        // Counts line setups from here on. A press taken by the zone must leave this at 0, which
        // shows that no move was even prepared, not just that the hero ended where she began.
        SlotLine.OnBeforeLineSetup += _ => setups++;

        Press(key);
        Assert.Equal(taken ? 1 : 0, ran);
        Assert.Equal(taken ? 0 : 1, setups);
        Assert.Equal(taken, _g.Hero!.mySlot == _g[1, -1]);
    }

    [Fact]
    public void A_zone_run_at_start_is_armed_by_the_input_and_runs_once_at_the_next_move_start()
    {
        Room("H..");
        var zone = Zone<DirectionalOnTrigger>(0, 0);
        zone.execute_on_start = true;
        zone.checkDir = new Direccion(true, false, false, false);
        zone.Enabled = false;
        zone.Enabled = true; // it listens to move starts from its enabling on
        var seen = new List<string>();
        zone.onTrigger.AddListener(() => seen.Add(_g.Line.on_movement ? "during a move" : "at rest"));
        Frames(3);

        Press(Key.RightArrow);
        // The first press only arms the zone: the listener has not run, the hero has not moved,
        // and the event is left waiting. The next press starts a move and the listener runs within
        // it; the third press adds nothing to the list.
        Assert.Empty(seen);
        Assert.True(zone.WaitingForEvent);
        Assert.Equal(0, HeroX);
        Press(Key.DownArrow);
        Assert.Equal(new[] { "during a move" }, seen);
        Press(Key.DownArrow);
        Assert.Single(seen);
    }

    [Fact]
    public void Of_two_overlapping_zones_the_last_entered_is_current_and_leaving_the_first_keeps_it()
    {
        Room("H....");
        // The zones share cell 1. The hero starts at 0 in the first, enters the second at 1 while
        // still in the first, leaves the first at 2 and the second at 3, where no zone is current
        // any more.
        var first = Zone<DirectionalOnTrigger>(0, 1);
        var second = Zone<DirectionalOnTrigger>(1, 2);
        Frames(3);
        Assert.Same(first, _g.Line.current_directional_trigger);
        Press(Key.RightArrow);
        Assert.Same(second, _g.Line.current_directional_trigger);
        Press(Key.RightArrow);
        Assert.Equal(2, HeroX);
        Assert.Same(second, _g.Line.current_directional_trigger);
        Press(Key.RightArrow);
        Assert.Null(_g.Line.current_directional_trigger);
    }

    [Fact]
    public void A_zone_that_switches_itself_off_gives_the_input_back()
    {
        Room("H..");
        var zone = Zone<DirectionalOnTrigger>(0, 0);
        zone.checkDir = new Direccion(true, false, false, false);
        int ran = 0;
        // The zone disables itself from inside its own event. The first press is still used up by
        // the zone, so the hero stays at 0; the second finds no current zone and moves her to 1.
        zone.onTrigger.AddListener(() => { ran++; zone.Enabled = false; });
        Frames(3);
        Press(Key.RightArrow);
        Assert.Equal(0, HeroX);
        Assert.Null(_g.Line.current_directional_trigger);
        Press(Key.RightArrow);
        Assert.Equal(1, ran);
        Assert.Equal(1, HeroX);
    }

    // ---- enter/exit zones ----

    private EnvironmentOnTriggerEnter Env(int x0, int x1, List<string> log)
    {
        // The listeners look at on_movement when they fire, so the log entry itself tells whether
        // the event came during a slide or at rest.
        var zone = Zone<EnvironmentOnTriggerEnter>(x0, x1);
        zone.onEnter.AddListener(() => log.Add(_g.Line.on_movement ? "enter (sliding)" : "enter"));
        zone.onExit.AddListener(() => log.Add("exit"));
        zone.onMovementEndEnter.AddListener(() => log.Add(_g.Line.on_movement ? "end (sliding)" : "end"));
        return zone;
    }

    /// <summary>
    /// Slides the row of cell x one step to the right without going through the input, so the
    /// direction and the blocked flag that a key press would leave behind are set by hand. It waits
    /// for the move to end, for at most 300 frames, and then runs three more so that late enters
    /// and exits reach the log.
    /// </summary>
    private void Slide(int x = 0)
    {
        _g.Line.last_input_direction = MathX.Right;
        _g.Line.movement_blocked_this_frame = false;
        _g.Line.MoveInit(_g[x, 0], MathX.Right, true);
        int n = 0;
        while (_g.Line.on_movement && ++n < 300) Frame();
        Frames(3);
    }

    [Fact]
    public void A_set_of_tags_fires_when_the_last_of_them_comes_in_and_exits_when_the_set_breaks_up()
    {
        Room("ab...");
        var log = new List<string>();
        var zoneObj = new SceneObject("Pair zone");
        zoneObj.Transform.Position = new Vector3(3.5f, 0, 0);
        // The zone covers cells 3 and 4. The boxes start at 0 and 1, so after two slides b is at 3
        // alone, and after the third a is at 3 and b at 4, which completes the set.
        zoneObj.AddComponent<MultipleTagTriggerCheck>().tags = new[] { "a", "b" };
        var box = zoneObj.AddComponent<BoxCollider>();
        box.Size = new Vector2(1.98f, 0.98f);
        box.IsTrigger = true;
        var zone = zoneObj.AddComponent<EnvironmentOnTriggerEnter>();
        zone.onEnter.AddListener(() => log.Add("enter"));
        zone.onExit.AddListener(() => log.Add("exit"));
        Frames(3);

        Slide(); // a 1, b 2
        Slide(); // b comes in alone
        Assert.Empty(log);
        Slide(); // a joins it
        Assert.Equal(new[] { "enter" }, log);
        Slide(); // b wraps out
        Assert.Equal(new[] { "enter", "exit" }, log);
        Slide(); // a leaves too, b is back at 1
        Slide();
        Slide(); // b comes in alone again
        Assert.Equal(new[] { "enter", "exit" }, log);
        Slide(); // and a joins it: the set is whole again
        Assert.Equal(new[] { "enter", "exit", "enter" }, log);
    }

    [Fact]
    public void A_counted_zone_exits_when_its_last_collider_leaves()
    {
        Room("...BB");
        var log = new List<string>();
        var zone = Env(3, 4, log);
        zone.keep_trigger_count = true;
        Frames(3);
        // Both boxes start inside, which accounts for the two enters logged at rest. The first
        // slide wraps the box at 4 round to 0 and brings the count to 1 without an exit; the
        // second takes the last box out and logs it.
        Assert.Equal(2, zone.TriggerCount);
        Slide();
        Assert.Equal(new[] { "enter", "enter" }, log);
        Assert.Equal(1, zone.TriggerCount);
        Slide();
        Assert.Equal(new[] { "enter", "enter", "exit" }, log);
    }

    [Fact]
    public void The_enter_list_runs_during_the_slide_and_the_end_of_move_list_once_at_its_end_pass()
    {
        Room("B....");
        var log = new List<string>();
        var zone = Env(1, 1, log);
        // The flag is set before the zone is switched off and on, so that it is enabled again with
        // the flag already in place.
        zone.listen_to_movement_end_events = true;
        zone.Enabled = false;
        zone.Enabled = true;
        Frames(3);
        Slide();
        Assert.Equal(new[] { "enter (sliding)", "end" }, log);
        Slide();
        // The second slide also ends a move, yet no second "end" is logged, because that move took
        // the box out instead of in.
        Assert.Equal(new[] { "enter (sliding)", "end", "exit" }, log);
    }

    public static TheoryData<string, string[], string, int> Filters => new()
    {
        // the zone's accepted tags, the tag of the box that crosses it, how many enters counted
        { "", Array.Empty<string>(), "a", 1 },
        { "a", new[] { "a" }, "a", 1 },
        { "food", new[] { "food" }, "a", 0 },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_zone_counts_only_the_tags_it_names_or_every_tag_when_it_names_none(string name, string[] ids, string tag, int enters)
    {
        Room(tag + "....");
        var log = new List<string>();
        var zone = Env(1, 1, log);
        zone.checkIds = ids.ToList();
        Frames(3);
        Slide();
        // The prefix matches both "enter" and "enter (sliding)", so the count does not depend on
        // when the event came.
        Assert.True(enters == log.Count(l => l.StartsWith("enter")), name);
    }

    [Fact]
    public void A_zone_ignoring_until_an_exit_counts_entries_again_after_one()
    {
        Room("B..");
        var log = new List<string>();
        var zone = Env(1, 1, log);
        // Only enters are held back by the flag; the exit on the second slide is still reported,
        // and it is what makes later enters count.
        zone.ignoreUntilExit = true;
        Frames(3);
        Slide(); // in: ignored
        Assert.Empty(log);
        Slide(); // out: clears the flag
        Assert.Equal(new[] { "exit" }, log);
        Slide(); // wraps round to 0
        Slide(); // in again: counted
        Assert.Equal(new[] { "exit", "enter (sliding)" }, log);
    }
}
