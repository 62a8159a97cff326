/*
 * Checks a bridge whose cells are revealed or hidden on a timer, and a chain that extends a level
 * by copying its base room upwards. The bridge tests lay cells along y = 0, build an EnableBridge
 * with Bridge, start it and advance the host clock while watching the cells, the input block and
 * the events. The chain test wires two InfiniteAreas by hand, calls AddNewArea on the start room
 * and then on each copy, and inspects the links between them. The chain keeps its base area and
 * step count in static members of InfiniteAreas, so its steps depend on the order of the calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>Bridges revealed cell by cell, and the endless chain of copied rooms.</summary>
public class RevealedBridgeTests : MoveTest
{
    /// <summary>
    /// One millisecond per frame, fine enough to place events that lie an eighth of a second apart
    /// within the narrow ranges checked below.
    /// </summary>
    private const float Dt = 1f / 1000f;

    /// <summary>
    /// Cell 1 is the immediate one and cells 2 to 5 follow in array order. A room for this bridge
    /// therefore needs at least six cells in its top row.
    /// </summary>
    private static EnableBridge Bridge(TestGrid g)
    {
        var b = new SceneObject("Bridge").AddComponent<EnableBridge>();
        b.immediate_slots = new[] { g[1, 0] };
        b.ordered_slots = new[] { g[2, 0], g[3, 0], g[4, 0], g[5, 0] };
        return b;
    }

    [Fact]
    public void A_reveal_opens_the_immediate_cell_at_once_the_others_an_eighth_of_a_second_apart_and_completes_after_the_last()
    {
        var g = Room("Hooooo", "......");
        var b = Bridge(g);
        var lamp = new SceneObject("Lamp");
        lamp.SetActive(false);
        b.enable_last = new[] { lamp };
        // Zero means "not seen open yet", which is why a tiny amount is added to each recorded
        // time: cell 2 opens at time 0 and would otherwise be recorded again on the next pass.
        var opened = new double[6];
        double completed = -1, start = Host.Time;
        b.OnComplete.AddListener(() => completed = Host.Time - start);
        b.Execute();
        Assert.False(g[1, 0].completely_hidden);
        Assert.True(g.Line.MovementBlocked());
        // The two-second limit ends the loop if the completion event does not come; completed then
        // stays -1 and the range check below fails.
        while (completed < 0 && Host.Time - start < 2)
        {
            for (int x = 2; x <= 5; x++)
                if (opened[x] == 0 && !g[x, 0].completely_hidden) opened[x] = Host.Time - start + 1e-9;
            Frame(Dt);
        }
        // Times are rounded to the nearest eighth to absorb the frame step: 0.126 / 0.125 is
        // 1.008, which rounds to 1 and gives 0.125 again. Completion comes one more interval after
        // the last cell, at about 0.5.
        Assert.Equal(new[] { 0.0, 0.125, 0.25, 0.375 }, opened[2..].Select(t => Math.Round(t / 0.125) * 0.125));
        Assert.InRange(opened[5], 0.374, 0.378);
        Assert.InRange(completed, 0.499, 0.504);
        Assert.True(lamp.ActiveSelf);
        Assert.False(g.Line.MovementBlocked());
        // the bridge's own sound for each ordered cell, and each restored cell's change effect
        Assert.Equal(4 + 5, OneShots().Count(s => s == "event:/SFX/tile_appear"));

        b.ExecuteInverted(); // one way or the other, once
        Seconds(1f);
        Assert.False(g[3, 0].completely_hidden);
    }

    /// <summary>
    /// Hiding closes the immediate cell and the first ordered one in the call itself, and it does
    /// not raise OnComplete even after the last cell has gone.
    /// </summary>
    [Fact]
    public void Hiding_closes_the_cells_in_the_same_order_and_a_bridge_switched_off_half_way_gives_the_input_back()
    {
        var g = Room("H.....", "......");
        var b = Bridge(g);
        int completed = 0;
        b.OnComplete.AddListener(() => completed++);
        b.ExecuteInverted();
        Assert.True(g[1, 0].completely_hidden && g[2, 0].completely_hidden);
        Assert.False(g[3, 0].completely_hidden);
        Seconds(0.6f);
        Assert.True(g[5, 0].completely_hidden);
        Assert.Equal(0, completed);

        var half = Bridge(g);
        half.Execute();
        // At 0.13 seconds the reveal has passed its second ordered cell, due at 0.125, and still
        // has two to go, so the object is switched off while the input is held.
        Seconds(0.13f);
        half.SceneObject.SetActive(false);
        Frame();
        Assert.False(g.Line.MovementBlocked());
        Assert.Equal(0, completed);
    }

    public static TheoryData<string, bool, string, QuestState, bool> Repairs => new()
    {
        // the last cell still a hole, the quest and its state, and whether the bridge is mended
        { "half built while the quest runs", true, "bridge_quest", QuestState.Active, true },
        { "the quest is over", true, "bridge_quest", QuestState.Success, false },
        { "the bridge is whole", false, "bridge_quest", QuestState.Active, false },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void After_a_load_a_half_built_bridge_is_finished_at_once_while_its_quest_is_active(string name, bool lastHole, string quest, QuestState state, bool mended)
    {
        // The last ordered cell, (5, 0), decides the case. "H..ooo" leaves it a hole, so the
        // bridge counts as half built; "H.o..." has it in place, so the bridge counts as whole
        // although (2, 0) is a hole.
        var g = Room(lastHole ? "H..ooo" : "H.o...", "......");
        var b = Bridge(g);
        b.FixBridgeAfterLoad = true;
        b.quest = quest;
        StoryLayer.System.Quests.SetState(quest, state);
        int fixedCount = 0;
        b.OnFix.AddListener(() => fixedCount++);
        b.RepairCheck();
        Assert.True(mended == (fixedCount == 1), name);
        // No frame has passed since RepairCheck, so the mending has to restore the cells in the
        // call itself and not on the reveal's timer.
        if (mended) Assert.All(new[] { 2, 3, 4, 5 }, x => Assert.False(g[x, 0].completely_hidden));
        Assert.False(g.Line.MovementBlocked());
    }

    /// <summary>
    /// The hole at the top middle is the way up, and the pillar at the bottom middle is the door
    /// that closes the way down.
    /// </summary>
    private static readonly string[] RoomRows = { ".o.", ".H.", ".P." };

    [Fact]
    public void Each_step_of_the_chain_copies_the_base_room_twenty_units_on_and_the_third_links_the_ending_room()
    {
        var legend = new Dictionary<char, LegendEntry>(Legend);
        // The ending room's lowest row lies at y = 60, which is 20 above the second copy's top
        // exit at (1, 40), so it takes the place a third copy would have had.
        var tg = new TestGrid().AddArea("Start", RoomRows, legend: legend)
            .AddArea("Ending", new[] { "...", "...", "..." }, new Vector3(0, 62, 0), legend: legend);
        var start = tg.Areas[0].SceneObject.AddComponent<InfiniteAreas>();
        start.is_base_area = true;
        var ending = tg.Areas[1].SceneObject.AddComponent<InfiniteAreas>();
        tg.Start();
        var g = tg;
        start.up_exit = g[1, 0];
        start.down_exit = g[1, -2];
        start.down_exit_door = g.Content(1, -2);
        // the level's key lives outside the copied room, so every copy names the same one
        var key = new SceneObject("Key").AddComponent<ContenidoCombination>();
        key.keep_after = true;
        start.key_obj = key;
        ending.down_exit = g[1, 60];
        var exitObj = new SceneObject("Ending exit");
        exitObj.SetActive(false);
        exitObj.Transform.SetParent(g[1, 62].Transform, keepWorld: false);
        start.ending_up = ending;
        // a door of the base room to another room is not copied with it
        var door = g.Link(0, -1, MathX.Left, 2, 61);
        door.manual_slot_set = g[2, 61];
        door.SetConnection();
        // The start room has registered itself in the static base_area and lowered its own flag
        // before the first copy is taken.
        Assert.Same(start.SceneObject, InfiniteAreas.base_area);
        Assert.False(start.is_base_area);

        start.AddNewArea(2);
        start.AddNewArea(2); // pushed again at the same exit: nothing more
        // Copy throws unless exactly one object has the name, so it would also catch a second
        // "Start 1" made by the repeated call.
        var first = Copy("Start 1");
        Assert.Equal(new Vector3(0, 20, 0), first.Transform.Position);
        Assert.Same(first.down_exit, g[1, 0].links.up);
        // The copy has to refer to its own door, not the base room's, and that door is switched
        // off so that the way down is open.
        Assert.NotSame(start.down_exit_door, first.down_exit_door);
        Assert.False(first.down_exit_door!.SceneObject.ActiveSelf, first.down_exit_door.SceneObject.Path);
        Assert.False(first.down_exit!.completely_hidden, $"{first.down_exit.SceneObject.Path} at {first.down_exit.Transform.Position} fh={first.down_exit.force_hidden} h={first.down_exit.hidden}");
        Assert.Contains(first.GetComponent<Area>()!, g.Areas[0].connected_with);
        // The base cell (0, -1) lands at y = -1 + 20 = 19 in the copy. Its left link must be
        // empty, while the link back from the ending room still leads to the base room's cell.
        var copiedDoor = first.GetComponentsInChildren<Slot>(includeInactive: true).Single(s => s.Transform.Position == new Vector3(0, 19, 0));
        Assert.Null(copiedDoor.links.left);
        Assert.Same(g[0, -1], g[2, 61].links.right);
        Assert.True(key.keep_after);

        Assert.Equal(1, InfiniteAreas.current_count);
        first.AddNewArea(2);
        var second = Copy("Start 2");
        Assert.Equal(new Vector3(0, 40, 0), second.Transform.Position);
        Assert.Same(second.down_exit, first.up_exit!.links.up);
        // The shared key keeps its flag through the first step and loses it on the second.
        Assert.False(key.keep_after);

        second.AddNewArea(2);
        // The third step adds to the count but links the second copy's top exit to the ending
        // room, in both directions.
        Assert.Equal(3, InfiniteAreas.current_count);
        Assert.Same(g[1, 60], second.up_exit!.links.up);
        Assert.Same(second.up_exit, g[1, 60].links.down);
    }

    private InfiniteAreas Copy(string name) =>
        Host.AllObjects(includeInactive: true).Single(o => o.Name == name).GetComponent<InfiniteAreas>()!;
}
