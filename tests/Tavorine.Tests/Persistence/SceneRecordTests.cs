/*
 * Runs a scene's state through the save manager: savers to record, record to store, and store back
 * to objects. Play makes a fixed set of changes, and the Entry constants spell out the exact JSON
 * they must give, so a change to the room, the savers or the JSON layout shows up as a text
 * difference. Loading takes two calls in order, LoadSceneDataRoutine run to its end and then
 * LoadSceneData. Where the scene is loaded afresh, the contents are placed after both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Persistence;

namespace Tavorine.Tests.Persistence;

/// <summary>The record of a scene as its savers make it, in the store and back in a fresh load of the scene.</summary>
[Collection(ProcessWide.Name)]
public class SceneRecordTests : SaveManagerTest
{
    private const string Entry0 = "{\"uniqueId\":\"box_b\",\"is_active\":true,\"generalData\":\"False;0;none;\",\"pos_x\":0,\"pos_y\":0,\"pos_z\":0,\"euler_x\":0,\"euler_y\":0,\"euler_z\":0}";
    /// <summary>
    /// The zeros are not the hole's place, which is (2, 0); its saver does not save positions.
    /// Compare stone_a below, whose x is 3.
    /// </summary>
    private const string Entry1 = "{\"uniqueId\":\"hole_a\",\"is_active\":true,\"generalData\":\"0;True;True\",\"pos_x\":0,\"pos_y\":0,\"pos_z\":0,\"euler_x\":0,\"euler_y\":0,\"euler_z\":0}";
    private const string Entry2 = "{\"uniqueId\":\"stone_a\",\"is_active\":true,\"generalData\":\"1;False;False\",\"pos_x\":3,\"pos_y\":0,\"pos_z\":0,\"euler_x\":0,\"euler_y\":0,\"euler_z\":0}";
    private const string Entry3 = "{\"uniqueId\":\"pillar_a\",\"is_active\":true,\"generalData\":\"none;1;none;\",\"pos_x\":2,\"pos_y\":-1,\"pos_z\":0,\"euler_x\":0,\"euler_y\":0,\"euler_z\":0}";
    // box_a was pushed from (0, -2) to (1, -2): it now hangs under that cell, later in the engine's order
    private const string Entry4 = "{\"uniqueId\":\"box_a\",\"is_active\":true,\"generalData\":\"True;0;none;\",\"pos_x\":1,\"pos_y\":-2,\"pos_z\":0,\"euler_x\":0,\"euler_y\":0,\"euler_z\":0}";
    private const string Entry5 = "{\"uniqueId\":\"door_a\",\"is_active\":false,\"generalData\":\"none;\",\"pos_x\":5,\"pos_y\":0.5,\"pos_z\":0,\"euler_x\":0,\"euler_y\":0,\"euler_z\":90}";
    /// <summary>
    /// The outer brace is left open on purpose: the two constants below close it with their own
    /// save_generation.
    /// </summary>
    private const string RoomEntries = "{\"all_objects_list\":[" + Entry0 + "," + Entry1 + "," + Entry2 + "," + Entry3 + "," + Entry4 + "," + Entry5 + "]";

    // the record as built, and as written by the first save of a slot (generation 1)
    private const string RoomJson = RoomEntries + ",\"save_generation\":0}";
    private const string SavedRoomJson = RoomEntries + ",\"save_generation\":1}";

    private readonly SaveRoom _room;

    // after the base has pointed the host at the game's own content
    public SceneRecordTests() => _room = new SaveRoom();

    public override void Dispose()
    {
        base.Dispose();
        _room.Dispose();
    }

    // a few things change in play: a push, a switched-off interaction, a shadowless hole, a door that opened
    private static void Play()
    {
        // Assigning to the cell stands for a push: the box leaves (0, -2) and its new parent cell
        // moves its entry behind the pillar's.
        SaveRoom.Cell(1, -2).AsignarContenido(SaveRoom.Find<Contenido>("box_a"));
        SaveRoom.Find<ContenidoInteraction>("box_b").CanInteractUpdate(false);
        SaveRoom.Find<Slot>("hole_a").hidden_no_shadow = true;
        SaveRoom.Find<GameObjectSaver>("door_a").SceneObject.SetActive(false);
    }

    [Theory]
    [InlineData(2, false, "TavorineSavedData2_scene2")]
    [InlineData(-1, true, "TavorineSavedData-1_scene2")]
    public void The_record_has_one_entry_per_saver_in_the_engines_order_as_compact_json(int slot, bool commaCulture, string blob)
    {
        State.Slot = slot;
        // Under a culture with a decimal comma, the door's y must still be written as 0.5; "0,5"
        // would break the JSON. A null here is fine, as using skips it.
        using var culture = commaCulture ? new CommaCulture() : null;
        SaveRoom.Load(() => Frame());
        var manager = NewManager();
        Play();

        // The asserts read the store straight after this call without running a frame, so they
        // rely on waitForEnd to have the write finished.
        manager.SaveSceneData(SaveRoom.BuildIndex, waitForEnd: true);

        Assert.Equal(SavedRoomJson, Store.Text(blob));
        Assert.Contains(blob, manager.ExistingCloudSlots);
        Assert.False(SaveManager2.savingCloudFile);
    }

    [Fact]
    public void A_fresh_load_of_the_scene_gets_its_saved_state_back_before_the_contents_take_their_cells()
    {
        var scene = SaveRoom.Load(() => Frame());
        var manager = NewManager();
        Play();
        manager.SaveSceneData(SaveRoom.BuildIndex, waitForEnd: true);

        var unload = SceneFlow.UnloadAsync(scene);
        Assert.True(Host.StepUntil(() => unload.IsDone, 100));
        // SaveRoom.Load is not used here because it also places the contents, which would seat
        // box_a at (0, -2) before its saved position arrives. Place is called after the state is
        // loaded, so the box takes the cell at (1, -2).
        var op = SceneFlow.LoadAdditive(SaveRoom.ScenePath);
        Frame();
        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        Assert.True(manager.LoadSceneData(SaveRoom.BuildIndex));
        SaveRoom.Place();

        Assert.Equal("box_a", SaveRoom.Cell(1, -2).myContenido!.GetComponent<UniqueID>()!.uniqueId);
        Assert.Null(SaveRoom.Cell(0, -2).myContenido);
        Assert.False(SaveRoom.Find<ContenidoInteraction>("box_b").can_interact_with_x);
        Assert.True(SaveRoom.Find<Slot>("hole_a").hidden_no_shadow);
        var door = SaveRoom.Find<GameObjectSaver>("door_a");
        Assert.False(door.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(5, 0.5f, 0), door.Transform.Position);
        Assert.Equal(90f, door.Transform.Rotation, 3);
        // the same state gives the same record
        Assert.Equal(RoomJson, manager.BuildSceneRecord(SaveRoom.BuildIndex).ToJson());
        // Confirms that the door found belongs to the newly loaded scene and is not left over from
        // the unloaded one.
        Assert.Same(op.Scene, SaveRoom.Find<GameObjectSaver>("door_a").SceneObject.Scene);
    }

    [Fact]
    public void Entries_with_a_repeated_id_go_to_the_objects_with_that_id_in_turn()
    {
        SaveRoom.Load(() => Frame());
        var manager = NewManager();
        // Both boxes now answer to "box_b", so the id alone cannot tell their entries apart and
        // order has to: the first entry belongs to the box at (0, 0), the second to the one at (0,
        // -2).
        SaveRoom.Find<UniqueID>("box_a").uniqueId = "box_b";
        var first = SaveRoom.Cell(0, 0).myContenido!;
        var second = SaveRoom.Cell(0, -2).myContenido!;
        Store.Put("TavorineSavedData1_scene2",
            "{\"all_objects_list\":[" +
            "{\"uniqueId\":\"box_b\",\"is_active\":true,\"generalData\":\"True;1;none;\",\"pos_x\":3,\"pos_y\":-2}," +
            "{\"uniqueId\":\"box_b\",\"is_active\":true,\"generalData\":\"True;2;none;\",\"pos_x\":3,\"pos_y\":-1}]}");
        // The blob went into the store directly, not through a save, so the manager is asked for
        // the slot ids again before loading.
        manager.GetCloudSlotIds();

        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        Assert.True(manager.LoadSceneData(SaveRoom.BuildIndex));

        // Mobility 1 is "no" and 2 is only_horizontal. Swapped entries would fail on both the
        // mobility and the position.
        Assert.Equal((Contenido.PuedeMoverse.no, new Vector3(3, -2, 0)), (first.puede_moverse, first.Transform.Position));
        Assert.Equal((Contenido.PuedeMoverse.only_horizontal, new Vector3(3, -1, 0)), (second.puede_moverse, second.Transform.Position));
    }

    [Fact]
    public void An_object_whose_id_was_never_set_gets_its_entry_back()
    {
        SaveRoom.Load(() => Frame());
        var manager = NewManager();
        var door = SaveRoom.Find<GameObjectSaver>("door_a");
        door.GetComponent<UniqueID>()!.uniqueId = null; // the record holds it as ""
        door.SceneObject.SetActive(false);
        manager.SaveSceneData(SaveRoom.BuildIndex, waitForEnd: true);
        Assert.Contains("\"uniqueId\":\"\",\"is_active\":false", Store.Text("TavorineSavedData1_scene2"));

        // Switched on again so that the load has something to change; otherwise the last assertion
        // would pass without any entry being applied.
        door.SceneObject.SetActive(true);
        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        Assert.True(manager.LoadSceneData(SaveRoom.BuildIndex));

        Assert.False(door.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Steps the routine directly, without engine frames, and ignores what it yields. The guard
    /// fails the test at the thousandth step, so a routine that does not end cannot hang the run.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }
}
