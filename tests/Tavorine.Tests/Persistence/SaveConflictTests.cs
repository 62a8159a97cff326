/*
 * Exercises what SaveManager2 does when the device's and the cloud's copy of a blob differ.
 * Store.Put sets the local copy and Store.PutRemote a differing remote one; a load or write then
 * reports the conflict, and the per-frame handling settles it or opens the menu. Settings keep the
 * local copy unasked. For game data the player's answer is passed to the store, remembered in
 * currentConflictChoice for the following conflicts, and the settled blob is read back. Tests
 * therefore report the conflict first and run a frame before they look at the menu.
 */
using Engine.Core;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Input;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

/// <summary>Two copies of a save that disagree: settled at once where the game may, otherwise the player chooses.</summary>
[Collection(ProcessWide.Name)]
public class SaveConflictTests : SaveManagerTest
{
    private const string Config = "TavorineConfig";
    private const string General1 = "TavorineSavedData1_general";
    private const string Scene2 = "TavorineSavedData1_scene2";
    private const string Scene3 = "TavorineSavedData1_scene3";
    /// <summary>
    /// The two sides differ in each value the tests read, so a result shows which copy won: "here"
    /// or "there" for the general data, one object or two for a scene.
    /// </summary>
    private const string LocalGeneral = "{\"dialogue_system_saved_data\":\"here\",\"last_saved_scene\":2,\"yorna_pos_x\":1}";
    private const string RemoteGeneral = "{\"dialogue_system_saved_data\":\"there\",\"last_saved_scene\":3,\"yorna_pos_x\":7}";
    private const string LocalScene = "{\"all_objects_list\":[{\"uniqueId\":\"box_a\",\"pos_x\":1}]}";
    private const string RemoteScene = "{\"all_objects_list\":[{\"uniqueId\":\"box_a\",\"pos_x\":5},{\"uniqueId\":\"box_b\",\"pos_x\":6}]}";

    /// <summary>
    /// Drives a load routine by hand, without running host frames, and ignores whatever it yields.
    /// The guard fails a routine that is still going at its 1000th step, so a hang becomes a test
    /// failure.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }

    /// <summary>
    /// The menu does not exist until it is first needed, so a missing one counts as closed.
    /// </summary>
    private bool MenuOpen(SaveManager2 m) => m.orbalux_cloud_conflict_menu.IsAlive() && m.orbalux_cloud_conflict_menu!.SceneObject.ActiveSelf;

    /// <summary>
    /// Stores local copies only; a test adds the conflict with PutRemote for the blobs it wants to
    /// disagree.
    /// </summary>
    private void StoreSlot()
    {
        Store.Put(General1, LocalGeneral);
        Store.Put(Scene2, LocalScene);
        Store.Put(Scene3, LocalScene);
    }

    [Fact]
    public void A_settings_conflict_at_start_up_keeps_the_devices_copy_without_asking_or_remembering()
    {
        Store.Put(Config, State.Settings.ToUtf8Bytes());
        Store.PutRemote(Config, "{\"language\":\"de\",\"master_volume\":0.2}");

        var manager = NewManager();
        Assert.True(Host.StepUntil(() => manager.ConfigApplied, 60));

        Assert.Contains("resolve TavorineConfig KeepLocal", Store.Calls);
        Assert.False(Store.HasRemote(Config));
        // "fr" is the device's language and "de" the remote one, so this shows that the local copy
        // was applied.
        Assert.Equal("fr", State.AppliedSettings!.language);
        Assert.Equal(CloudConflictChoice.None, manager.currentConflictChoice);
        Assert.False(manager.ConflictMenuShown);
        Assert.Null(manager.orbalux_cloud_conflict_menu);
        Assert.Equal("", manager.conflictedSlotId);
        // read again after the settlement
        Assert.Equal(2, Store.CountCalls("read TavorineConfig"));
    }

    [Fact]
    public void A_game_conflict_asks_the_player_then_the_answer_settles_the_rest_of_that_game()
    {
        StoreSlot();
        Store.PutRemote(General1, RemoteGeneral);
        var manager = NewManager();

        Run(manager.LoadGeneralDataRoutine(1));
        // The routine ends without a record: the conflict is only reported so far, and the data
        // arrives after the answer.
        Assert.Null(manager.cloudLoadedGeneralData);
        Frame();

        // the menu, both timestamps as the store gave them; whoever waits on the record keeps waiting
        Assert.True(MenuOpen(manager));
        Assert.Equal("2026-12-01 10:00:00 UTC", manager.orbalux_cloud_local_timestamp!.Text);
        Assert.Equal("2026-12-02 18:30:00 UTC", manager.orbalux_cloud_remote_timestamp!.Text);
        Assert.Equal(General1, manager.conflictedSlotId);
        Assert.False(manager.SaveCouldNotBeRead(1) && manager.cloudLoadedGeneralData != null);
        Frames(3);
        Assert.Equal(General1, manager.conflictedSlotId);
        Assert.DoesNotContain(Store.Calls, c => c.StartsWith("resolve", StringComparison.Ordinal));

        manager.conflict_cloud_button!.Click.Invoke();

        Assert.False(MenuOpen(manager));
        Assert.Equal("", manager.conflictedSlotId);
        Assert.Equal(CloudConflictChoice.Remote, manager.currentConflictChoice);
        Assert.Contains($"resolve {General1} KeepRemote", Store.Calls);
        Assert.Equal(RemoteGeneral, Store.Text(General1));
        Assert.True(manager.LoadGeneralData());
        Assert.Equal("there", manager.general_data!.dialogue_system_saved_data);
        Assert.False(manager.SaveCouldNotBeRead(1));

        // later in that game: settled with the same answer, no menu
        Store.PutRemote(Scene3, RemoteScene);
        // The scene routine is given a scene index alone, so the slot has to be set for it to ask
        // for slot 1's blob.
        State.Slot = 1;
        Run(manager.LoadSceneDataRoutine(3));
        Frame();
        Assert.False(MenuOpen(manager));
        Assert.Contains($"resolve {Scene3} KeepRemote", Store.Calls);
        Assert.Equal(2, manager.cloudLoadedSceneData!.all_objects_list.Count);

        // save and quit forgets the answer before it writes: its conflict asks again
        Store.PutRemote(General1, LocalGeneral);
        manager.QuitSave();
        Assert.Equal(CloudConflictChoice.None, manager.currentConflictChoice);
        Frame();
        Assert.True(MenuOpen(manager));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_gamepad_the_first_button_is_selected_and_with_a_mouse_none(bool gamepad)
    {
        var input = new SceneObject("Input").AddComponent<MyPlayerInput>();
        Frame();
        StoreSlot();
        Store.PutRemote(General1, RemoteGeneral);
        var manager = NewManager();
        var ui = Host.GetSystem<UISystem>();

        // This only reports the conflict. No frame runs between here and the direct call below, so
        // the flag set by the test is the one the menu sees.
        Run(manager.LoadGeneralDataRoutine(1));
        // the handling that runs after the frame's updates, with the pad in use or not
        input.isGamepad = gamepad;
        manager.HandleCloudConflict();

        Assert.True(MenuOpen(manager));
        if (gamepad) Assert.Same(manager.conflict_local_button, ui.Selected);
        else Assert.Null(ui.Selected);
    }

    [Fact]
    public void Conflicts_reported_together_and_while_the_menu_is_open_are_all_settled_each_into_its_own_record()
    {
        StoreSlot();
        var manager = NewManager();
        Store.PutRemote(General1, RemoteGeneral);
        Store.PutRemote(Scene2, RemoteScene);
        Store.PutRemote(Scene3, RemoteScene);

        // two before the per-frame handling
        manager.RequestCloudLoad(General1, SaveDataType.General);
        manager.RequestCloudLoad(Scene2, SaveDataType.Scene);
        Frame();
        Assert.True(MenuOpen(manager));
        Assert.Equal(General1, manager.conflictedSlotId);
        // and one while the menu is open
        manager.RequestCloudLoad(Scene3, SaveDataType.Scene);
        Frame();
        // The newest conflict waits in front. After General1 is answered, Scene3 is therefore
        // settled before Scene2, which is why Scene2 is the scene record loaded last at the end.
        Assert.Equal(new[] { Scene3, Scene2 }, manager.ConflictsWaiting());

        // One answer is enough: the waiting conflicts are settled with the remembered choice,
        // without the menu opening for each.
        manager.CallResolveConflictCloud();
        Frame();

        foreach (var name in new[] { General1, Scene2, Scene3 })
        {
            Assert.Contains($"resolve {name} KeepRemote", Store.Calls);
            Assert.Equal(name == General1 ? RemoteGeneral : RemoteScene, Store.Text(name));
        }
        Assert.Empty(manager.ConflictsWaiting());
        Assert.Equal("", manager.conflictedSlotId);
        Assert.False(MenuOpen(manager));
        // each blob read back into the record of its own kind, whatever was read last
        Assert.Equal("there", manager.cloudLoadedGeneralData!.dialogue_system_saved_data);
        Assert.Equal(2, manager.cloudLoadedSceneData!.all_objects_list.Count);
        Assert.Equal(Scene2, manager.cloudLoadedSceneDataName);
    }

    [Fact]
    public void A_conflict_reported_by_the_read_back_is_kept_and_a_blob_that_always_conflicts_is_given_up()
    {
        StoreSlot();
        var manager = NewManager();
        Store.ConflictAlways(General1);

        manager.RequestCloudLoad(General1, SaveDataType.General);
        Frame();
        // The only answer given in this test. The further attempts reuse it in the following
        // frames until MaxConflictTries is reached.
        manager.CallResolveConflictCloud();
        // the read back conflicted again: still pending, not wiped
        Assert.Equal(General1, manager.conflictedSlotId);
        Assert.True(manager.ConflictReported);

        Frames(10);
        Assert.Equal(MaxConflictTries, Store.CountCalls($"resolve {General1} KeepRemote"));
        Assert.Equal("", manager.conflictedSlotId);
        Assert.Contains(Errors(), e => e.Contains($"the copies of {General1} still disagree"));
        // nothing of it loaded, and the slot is not started afresh over it
        Assert.Null(manager.cloudLoadedGeneralData);
        Assert.True(manager.SaveCouldNotBeRead(1));
        // Deleting must leave the blob alone while the slot counts as unreadable, so the player's
        // data is still there after the manager has given up.
        manager.DeleteSavedData(1);
        Assert.Equal(LocalGeneral, Store.Text(General1));
    }

    /// <summary>
    /// The conflict returns after each settlement, so start-up completes only because the attempts
    /// are limited; ConfigApplied must become true even though no read succeeded.
    /// </summary>
    [Fact]
    public void Settings_that_conflict_on_every_read_do_not_hold_the_start_up_for_ever()
    {
        Store.Put(Config, State.Settings.ToUtf8Bytes());
        Store.ConflictAlways(Config);

        var manager = NewManager();

        Assert.True(Host.StepUntil(() => manager.ConfigApplied, 60));
        Assert.Equal(MaxConflictTries, Store.CountCalls($"resolve {Config} KeepLocal"));
        Assert.Equal(CloudConflictChoice.None, manager.currentConflictChoice);
        Assert.Null(manager.orbalux_cloud_conflict_menu);
    }

    [Fact]
    public void A_settings_write_conflict_during_play_is_kept_local_unasked_and_written_again()
    {
        Store.Put(General1, LocalGeneral);
        var manager = NewManager();
        // A remembered game answer of Remote is planted to show that settings ignore it: they are
        // still settled with KeepLocal, and the answer is unchanged afterwards.
        manager.currentConflictChoice = CloudConflictChoice.Remote;
        Store.PutRemote(Config, "{\"language\":\"de\",\"master_volume\":0.2}");

        manager.SaveConfigData();
        Settle();
        Settle();

        Assert.Contains("resolve TavorineConfig KeepLocal", Store.Calls);
        // The first write runs into the conflict and the second follows the settlement, which
        // leaves the device's "fr" in the store.
        Assert.Equal(2, Store.CountCalls("write TavorineConfig"));
        Assert.Contains("\"language\":\"fr\"", Store.Text(Config));
        Assert.Null(manager.orbalux_cloud_conflict_menu);
        // neither read into a record of another kind nor taken as the player's answer
        Assert.Null(manager.cloudLoadedGeneralData);
        Assert.Equal(CloudConflictChoice.Remote, manager.currentConflictChoice);
    }

    [Fact]
    public void The_slot_page_looks_at_a_conflicted_slot_without_settling_it()
    {
        StoreSlot();
        Store.PutRemote(General1, RemoteGeneral);
        var manager = NewManager();

        // Looking at a slot must have no side effects: it reports Saved despite the conflict, and
        // the frame after it finds nothing pending that would open a menu.
        Assert.Equal(SlotCondition.Saved, manager.CheckSlot(1));
        Frame();

        Assert.Equal("", manager.conflictedSlotId);
        Assert.False(manager.ConflictReported);
        Assert.False(manager.SaveCouldNotBeRead(1));
    }
}
