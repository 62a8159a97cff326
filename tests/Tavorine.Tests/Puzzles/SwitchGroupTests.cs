/*
 * Checks how a group object counts its switches, fires its toggle, on and off lists, drives an
 * optional door and locks when complete. Make builds the group switched off, applies the test's
 * settings, attaches one log to the three lists and then switches the group on. The tests push
 * boxes onto or off the switch cells with Move and compare the log, whose order shows what ran.
 * The lists are read right after a move, but the door takes frames to run, so the unlocked test
 * waits 30 frames before it reads the door's end state.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Level.Props;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>Switch groups: switches that take anything on the given cells, and a door, under one group object.</summary>
public class SwitchGroupTests : MoveTest
{
    private sealed record Group(MasterToggle Master, List<ToggleOnEnter> Switches, OpenDoor? Door, List<string> Log);

    /// <summary>
    /// Cells are (x, y) with lower rows at negative y, so (1, -1) is the second column of the
    /// second row. setUp runs before the group goes on, and run: false leaves the first frames to
    /// the caller.
    /// </summary>
    private Group Make(TestGrid g, (int X, int Y)[] switches, (int X, int Y)? door = null, Action<MasterToggle>? setUp = null, bool run = true)
    {
        var root = new SceneObject("Switch group");
        // The root stays off while it is filled, so the group's first check comes after its
        // switches, settings and listeners are in place. A group that completes at the start would
        // otherwise run its lists before the log is attached.
        root.SetActive(false);
        var made = new List<ToggleOnEnter>();
        foreach (var (x, y) in switches)
        {
            var o = new SceneObject("Switch");
            o.Transform.SetParent(root.Transform, keepWorld: false);
            o.Transform.Position = new Vector3(x, y, 0);
            var s = o.AddComponent<ToggleOnEnter>();
            s.current_filter_option = ToggleOnEnter.filter_option.anything;
            s.with_sound = false;
            made.Add(s);
        }
        OpenDoor? d = null;
        if (door is { } at)
        {
            var o = new SceneObject("Door");
            o.Transform.SetParent(root.Transform, keepWorld: false);
            o.Transform.Position = new Vector3(at.X, at.Y, 0);
            d = o.AddComponent<OpenDoor>();
            d.focus = false;
        }
        var master = root.AddComponent<MasterToggle>();
        setUp?.Invoke(master);
        var log = new List<string>();
        master.OnToggle.AddListener(() => log.Add("toggle"));
        master.OnON.AddListener(() => log.Add("on"));
        master.OnOFF.AddListener(() => log.Add("off"));
        // With a door, the log opens with the door's state before the start, which is why expected
        // lists begin with "door closed". Without a door the log begins empty.
        if (d != null) log.Add(d.is_open ? "door open" : "door closed");
        root.SetActive(true);
        if (run) Frames(2);
        return new Group(master, made, d, log);
    }

    [Fact]
    public void The_group_completes_in_the_move_that_turns_its_last_switch_on_runs_its_door_once_and_locks()
    {
        // switches on (1, 0) and (1, -1); boxes pushed onto them one move at a time; the door on (3, -2)
        var g = Room("B...", "B...", "....");
        var grp = Make(g, new[] { (1, 0), (1, -1) }, door: (3, -2));
        Move(g, 0, 0, Dir("right"));
        Assert.Equal(new[] { "door closed" }, grp.Log);
        // The box from (0, 0) now lies on (1, 0), so one of the two switches is on: the count is 1
        // and no list has run.
        Assert.Equal(1, grp.Master.currentCount);
        Move(g, 0, -1, Dir("right"));
        Assert.Equal(new[] { "door closed", "toggle", "on" }, grp.Log);
        // The door was started in this same move, so it may still be moving or already be open;
        // either one shows that it ran.
        Assert.True(grp.Door!.Changing || grp.Door.is_open);
        Assert.True(grp.Switches.All(s => s.stop_checking && s.complete));
        Move(g, 1, 0, Dir("right")); // a box leaves its switch: the locked group does not change
        Assert.Equal(new[] { "door closed", "toggle", "on" }, grp.Log);
        Assert.True(grp.Master.global_complete);
    }

    [Fact]
    public void An_unlocked_group_runs_its_door_back_when_a_switch_goes_off_and_several_changes_make_one_check()
    {
        var g = Room("B...", "B...", "....");
        var grp = Make(g, new[] { (1, 0), (1, -1) }, door: (3, -2), setUp: m => m.lock_on_complete = false);
        // The boxes stay in column 0 through both moves while the switches stand in column 1, so
        // the log must not change.
        Move(g, 0, 0, Dir("down")); // nothing on the switches
        Move(g, 0, 0, Dir("up"));
        Assert.Equal(new[] { "door closed" }, grp.Log);
        Move(g, 0, 0, Dir("right"));
        Move(g, 0, -1, Dir("right"));
        Assert.Equal(new[] { "door closed", "toggle", "on" }, grp.Log);
        // The door needs these frames to finish opening; is_open could not be relied on straight
        // after the move.
        Frames(30);
        Assert.True(grp.Door!.is_open);
        // both boxes leave in one move (the column of the switches goes down): one check, one change
        Move(g, 1, 0, Dir("down"));
        Assert.Equal(new[] { "door closed", "toggle", "on", "toggle", "off" }, grp.Log);
        Frames(30);
        Assert.False(grp.Door.is_open);
    }

    [Fact]
    public void A_group_whose_switches_are_on_at_the_start_completes_and_locks_without_running_its_door()
    {
        var g = Room(".B..", ".B..", "....");
        var grp = Make(g, new[] { (1, 0), (1, -1) }, door: (3, -2));
        // The boxes start on the switch cells, so Make's two frames are enough to complete the
        // group without a move. The lists run, yet the door stays shut.
        Assert.Equal(new[] { "door closed", "toggle", "on" }, grp.Log);
        Assert.False(grp.Door!.is_open);
        Assert.True(grp.Switches.All(s => s.stop_checking));
    }

    [Fact]
    public void An_empty_group_is_complete_at_once_and_a_group_without_doors_runs_only_its_lists()
    {
        var g = Room("....");
        var empty = Make(g, Array.Empty<(int, int)>());
        Assert.Equal(new[] { "toggle", "on" }, empty.Log);
        Assert.Null(empty.Master.doors);
        Assert.False(empty.Master.door_array_init);
    }

    [Fact]
    public void A_group_outside_its_assigned_area_ignores_changes_and_the_flag_is_spent()
    {
        var g = new TestGrid().AddArea("Area", new[] { "B...", "...." }, legend: Legend).AddArea("Other", new[] { "H..." }, origin: new Vector3(10, 0, 0), legend: Legend).Start();
        var grp = Make(g, new[] { (1, 0) }, setUp: m => m.manually_assigned_area = g.Areas[0]);
        // the hero stands in the other area
        Move(g, 0, 0, Dir("right"));
        // The box does land on the switch at (1, 0), but the group is bound to the first area. Its
        // count stays 0 and flag_check_count reads false, so the ignored change is not left
        // waiting for a later check.
        Assert.Empty(grp.Log);
        Assert.False(grp.Master.flag_check_count);
        Assert.Equal(0, grp.Master.currentCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_switched_off_switch_counts_as_on_unless_the_group_checks_disabled_ones(bool checkDisabled, bool completes)
    {
        var g = Room("B...", "....");
        var grp = Make(g, new[] { (1, 0), (2, -1) }, setUp: m => m.check_disabled = checkDisabled, run: false);
        // This has to come before the first frames, hence run: false above; otherwise the group
        // would have started with both switches enabled.
        grp.Switches[1].SceneObject.SetActive(false);
        Frames(2);
        Move(g, 0, 0, Dir("right"));
        Assert.Equal(completes, grp.Master.global_complete);
        // The box turns on the switch at (1, 0). The disabled one adds 1 when check_disabled is
        // false, giving 2 of 2, and nothing when it is true, giving 1 of 2.
        Assert.Equal(completes ? 2 : 1, grp.Master.currentCount);
    }
}
