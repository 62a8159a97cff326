/*
 * Drives the save manager against a scripted blob store that fails, stalls, delays or conflicts on
 * demand, and checks what survives in the store and what reaches the log. A test usually fills
 * Store and State, starts a manager with NewManager, arms a fault, then calls the manager. Loading
 * takes two calls: Run steps a load routine that fetches the record, and LoadGeneralData or
 * LoadSceneData then reports whether it could be used. Writes land later, so Settle comes before
 * store checks unless the call itself waits. Arming order matters, because a new manager's first
 * frame already lists the store.
 */
using System.Numerics;
using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Player.Profiles;
using Tavorine.Contents;
using Tavorine.Persistence;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

/// <summary>Each fault of the store's failure paths, with the behaviour that keeps the player's save whole.</summary>
[Collection(ProcessWide.Name)]
public class SaveFaultTests : SaveManagerTest
{
    /// <summary>
    /// Slot 2 is spelled out here because the scripted state saves to slot 1 unless a test sets
    /// State.Slot.
    /// </summary>
    private const string General2 = "TavorineSavedData2_general";
    private const string Scene2Of2 = "TavorineSavedData2_scene2";
    /// <summary>
    /// Holds only part of the general fields, so a manager that wrote its own record over this one
    /// would change the text and fail the exact comparisons.
    /// </summary>
    private const string GeneralJson = "{\"dialogue_system_saved_data\":\"story\",\"last_saved_scene\":2,\"yorna_pos_x\":1,\"yorna_pos_y\":-1}";
    /// <summary>
    /// One object with the id box_a, which SaveRoom also contains, so applying this record to that
    /// room would visibly move its box to x 3.
    /// </summary>
    private const string SceneJson = "{\"all_objects_list\":[{\"uniqueId\":\"box_a\",\"is_active\":true,\"generalData\":\"True;0;none;\",\"pos_x\":3,\"pos_y\":-2}]}";

    public static TheoryData<string> ReadFailures => new() { "error", "no answer", "conflict" };

    /// <summary>
    /// Arms one of the three read failures. Call it after NewManager, so that the fault meets the
    /// load under test and not start-up.
    /// </summary>
    private void FailNextRead(string how)
    {
        switch (how)
        {
            // Two failures in a row, so a second attempt within the same load would not rescue it.
            case "error": Store.Fail(FakeBlobStore.Op.Read, ErrorCodes.Common.Network, times: 2); break;
            case "no answer": Store.NeverAnswer(FakeBlobStore.Op.Read); break;
            default: Store.ConflictNext(FakeBlobStore.Op.Read); break;
        }
    }

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void A_general_record_that_cannot_be_read_is_neither_deleted_nor_overwritten(string how)
    {
        Store.Put(General2, GeneralJson);
        Store.Put(Scene2Of2, SceneJson);
        State.Slot = 2;
        // The short wait keeps the "no answer" case brief: the load gives up after 0.3 s instead
        // of the default 5 s.
        var manager = NewManager(wait: 0.3f);
        FailNextRead(how);

        Run(manager.LoadGeneralDataRoutine(2));
        Assert.False(manager.LoadGeneralData());
        // what a start without saved data does next: a new game in the slot, saved as it is played
        manager.DeleteSavedData(2);
        // The argument asks for the settings too. They must still be written while the slot's own
        // records are held back, which the TavorineConfig check below relies on.
        manager.ImmediateSave(true);
        manager.QuitSave();
        Settle();

        // Compared as whole text: a delete would leave nothing to read, and an overwrite would
        // leave the manager's longer record.
        Assert.Equal(GeneralJson, Store.Text(General2));
        Assert.Equal(SceneJson, Store.Text(Scene2Of2));
        Assert.Contains(Errors(), e => e.Contains("Slot 2 is not deleted"));
        Assert.Contains(Errors(), e => e.Contains("TavorineSavedData2_general is not saved"));
        Assert.NotNull(Store.Get("TavorineConfig")); // settings are no part of the slot

        // the next start of the slot reads it again and continues it
        Store.ReleaseHeld();
        // Clears the mark of a conflicted slot before reading again, so the conflict case can
        // continue like the other two.
        manager.conflictedSlotId = "";
        Run(manager.LoadGeneralDataRoutine(2));
        Assert.True(manager.LoadGeneralData());
        Assert.Equal("story", manager.general_data!.dialogue_system_saved_data);
    }

    [Fact]
    public void A_failed_scene_read_never_applies_the_record_of_the_scene_read_before()
    {
        using var room = new SaveRoom();
        SaveRoom.Load(() => Frame());
        Store.Put("TavorineSavedData1_scene4", SceneJson); // another scene whose objects share an id
        // The same object gets x 2 here and x 3 in scene 4, so the box's position tells which
        // record, if any, was applied.
        Store.Put("TavorineSavedData1_scene2", SceneJson.Replace("\"pos_x\":3", "\"pos_x\":2"));
        var manager = NewManager();
        Run(manager.LoadSceneDataRoutine(4));
        Assert.True(manager.LoadSceneData(4));

        // Armed only after scene 4 was read, so its record is the one in hand when the read of
        // this scene fails.
        Store.Fail(FakeBlobStore.Op.Read, ErrorCodes.Common.Network, times: 2);
        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));

        // The failed read must also drop the earlier record; left in hand, scene 4's data could
        // pass for this scene's.
        Assert.Null(manager.cloudLoadedSceneData);
        Assert.False(manager.LoadSceneData(SaveRoom.BuildIndex));
        // x is still 0, neither the 3 of scene 4 nor the 2 of this scene's own record.
        Assert.Equal(new Vector3(0, -2, 0), SaveRoom.Find<Contenido>("box_a").Transform.Position);

        // a record in hand that names another scene is refused outright
        Run(manager.LoadSceneDataRoutine(4));
        Assert.False(manager.LoadSceneData(SaveRoom.BuildIndex));
        Assert.Contains(Errors(), e => e.Contains("read from TavorineSavedData1_scene4, not TavorineSavedData1_scene2"));
        Assert.Equal(new Vector3(0, -2, 0), SaveRoom.Find<Contenido>("box_a").Transform.Position);
    }

    [Fact]
    public void A_failed_blob_list_is_not_taken_for_a_store_without_saves()
    {
        Store.Put(General2, GeneralJson);
        Store.Put(Scene2Of2, SceneJson);
        // Armed before the manager exists, because its first frame is what asks for the list.
        Store.Fail(FakeBlobStore.Op.List, times: 4);
        var manager = NewManager();
        Assert.True(manager.blobListFailed);

        manager.DeleteSavedData(2);
        // Both records remain: with the list unknown, the manager cannot tell which scene records
        // belong to the slot, so it deletes none.
        Assert.Equal(new[] { General2, Scene2Of2 }, Store.Names);
        Assert.Contains(Errors(), e => e.Contains("Slot 2 is not deleted: what the store holds is unknown"));

        // the records are read from the store directly
        Run(manager.LoadGeneralDataRoutine(2));
        Assert.True(manager.LoadGeneralData());
        // Slot 3 has no record, so reading without a list must still tell a missing blob from a
        // present one.
        Run(manager.LoadGeneralDataRoutine(3));
        Assert.False(manager.LoadGeneralData());

        // once the list answers again, deleting works as usual
        manager.GetCloudSlotIds();
        Assert.False(manager.blobListFailed);
        manager.DeleteSavedData(2);
        Assert.Empty(Store.Names);
    }

    [Fact]
    public void Save_and_quit_returns_once_its_writes_have_landed_so_the_next_main_scene_lists_them()
    {
        var manager = NewManager();
        // Set after start-up, so it slows the save and not the first list.
        Store.Delay = TimeSpan.FromMilliseconds(300);

        manager.QuitSave();

        // No Settle before this check: with 300 ms per store call, the names are there only if
        // QuitSave itself waited. TavorineConfig is absent because this call does not save
        // settings.
        Assert.Equal(new[] { "TavorineSavedData1_general", "TavorineSavedData1_scene3" }, Store.Names);
        SceneObject.Destroy(manager.SceneObject);
        Store.Delay = TimeSpan.Zero;
        // A second manager stands for the next main scene and knows only what its own list
        // returns.
        var next = NewManager();
        Assert.True(next.Exists(1));
        Assert.Contains("TavorineSavedData1_scene3", next.ExistingCloudSlots);
    }

    [Theory]
    [InlineData(1)]  // the hero hangs under the game master during a scene change
    [InlineData(0)]
    public void A_save_while_the_hero_is_in_no_game_scene_keeps_the_slots_last_records(int heroScene)
    {
        Store.Put(General2, GeneralJson);
        State.Slot = 2;
        // The hero's scene and the scene in the general record are set alike, so neither offers a
        // playable scene to fall back on.
        State.HeroScene = heroScene;
        State.General.last_saved_scene = heroScene;
        var manager = NewManager();

        manager.ImmediateSave(true);
        manager.SaveGeneralData();
        manager.QuitSave();
        Settle();

        Assert.Equal(GeneralJson, Store.Text(General2));
        Assert.Equal(new[] { "TavorineConfig", General2 }, Store.Names); // settings are no part of the slot
        Assert.Contains(Errors(), e => e.Contains(General2 + " is not saved") && e.Contains("no game scene"));
        // The success message must not appear either, or a refused save would look finished in the
        // log.
        Assert.DoesNotContain("GENERAL DATA SAVED!", LogSink.Messages());
    }

    [Fact]
    public void A_settings_write_that_failed_is_written_again_by_the_next_save()
    {
        var manager = NewManager();
        // Fails the first write only; the second save below must reach a working store.
        Store.Fail(FakeBlobStore.Op.Write, ErrorCodes.Common.DiskAccess);
        manager.SaveConfigData();
        Settle();
        Assert.Null(Store.Get("TavorineConfig"));
        // The failed settings must not count as saved. Were they kept as the last saved value, the
        // next save would see no change and skip the write.
        Assert.Null(manager.GetConfigData());
        Assert.Contains(Errors(), e => e.Contains("TavorineConfig was not saved") && e.Contains("ErrorCommonDiskAccess"));

        manager.SaveConfigData();
        Settle();

        Assert.Equal(State.Settings.ToJson(), Store.Text("TavorineConfig"));
        // The count includes the failed attempt: one refused write and one that landed.
        Assert.Equal(2, Store.CountCalls("write TavorineConfig"));
    }

    /// <summary>
    /// Three shapes lead to the same result: the list is null, the record is empty, or only an
    /// unknown key is present. None may log an error.
    /// </summary>
    [Theory]
    [InlineData("{\"all_objects_list\":null}")]
    [InlineData("{}")]
    [InlineData("{\"something_else\":[1,2]}")]
    public void A_scene_record_without_a_list_loads_as_an_empty_one(string json)
    {
        Store.Put("TavorineSavedData1_scene5", json);
        var manager = NewManager();
        Run(manager.LoadSceneDataRoutine(5));
        Assert.True(manager.LoadSceneData(5));
        Assert.Empty(manager.cloudLoadedSceneData!.all_objects_list);
        Assert.Empty(Errors());
    }

    [Fact]
    public void One_saver_that_fails_is_left_out_and_the_rest_of_the_scene_saves_and_loads()
    {
        using var room = new SaveRoom();
        SaveRoom.Load(() => Frame());
        var manager = NewManager();
        // Two different faults in one room: box_b throws while its properties are saved, and
        // pillar_a loses the id its entry would be stored under.
        SaveRoom.Find<Contenido>("box_b").AddComponent<ThrowingProperties>();
        SceneObject.Destroy(SaveRoom.Find<UniqueID>("pillar_a"));
        // Lets the destroyed UniqueID really go before the save looks for it.
        Frame();

        // waitForEnd makes the call return after the write, so the record can be read from the
        // store at once.
        manager.SaveSceneData(SaveRoom.BuildIndex, waitForEnd: true);

        var saved = SaveRecordJson.Read<SavedData>(Store.Get("TavorineSavedData1_scene2"));
        // Only box_b and pillar_a are missing, and the other four keep their order, so a fault
        // costs its own entry and nothing after it.
        Assert.Equal(new[] { "hole_a", "stone_a", "box_a", "door_a" }, saved.all_objects_list.Select(e => e.uniqueId));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Couldn't save this game object properly") && e.Message.Contains("properties broke") && e.Context!.Contains("Box"));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no UniqueID") && e.Context!.Contains("Pillar"));

        // loading: an entry that cannot be read is logged, the others still load
        Store.Put("TavorineSavedData1_scene2",
            "{\"all_objects_list\":[{\"uniqueId\":\"box_a\",\"is_active\":true,\"generalData\":\"maybe;0;none;\",\"pos_x\":3,\"pos_y\":-2}," +
            "{\"uniqueId\":\"door_a\",\"is_active\":false,\"generalData\":\"none;\",\"pos_x\":5,\"pos_y\":0.5}]}");
        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        Assert.True(manager.LoadSceneData(SaveRoom.BuildIndex));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == "Couldn't load this game object properly" && e.Context!.Contains("Box"));
        Assert.Contains(Errors(), e => e.Contains("entry 'box_a'") && e.Contains("maybe"));
        Assert.False(SaveRoom.Find<GameObjectSaver>("door_a").SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Fails on Save only; Load does nothing, so it adds no fault of its own to the loading half of
    /// the test.
    /// </summary>
    public sealed class ThrowingProperties : CustomPropertiesToSave
    {
        public override void Load(string saved_data) { }

        public override string Save() => throw new InvalidOperationException("properties broke");
    }

    public static TheoryData<string> Waits => new() { "list", "read", "delete", "waited write" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_store_that_never_answers_holds_the_main_thread_only_up_to_the_limit(string operation)
    {
        Store.Put(General2, GeneralJson);
        // 0.2 s is the limit under test and reappears in the expected error text.
        var manager = NewManager(wait: 0.2f);
        var op = operation switch
        {
            "list" => FakeBlobStore.Op.List,
            "read" => FakeBlobStore.Op.Read,
            "delete" => FakeBlobStore.Op.Delete,
            _ => FakeBlobStore.Op.Write,
        };
        // Armed after start-up, so the manager begins with a good list and only the chosen
        // operation hangs.
        Store.NeverAnswer(op);

        // The 20 s are a generous outer bound for slow machines; the log check below proves that
        // the 0.2 s limit ended the wait.
        OnMainThreadWithin(TimeSpan.FromSeconds(20), () =>
        {
            switch (operation)
            {
                case "list": manager.GetCloudSlotIds(); break;
                case "read": Run(manager.LoadGeneralDataRoutine(2)); break;
                case "delete": manager.DeleteSavedData(2); break;
                default: manager.SaveSceneData(4, waitForEnd: true); break;
            }
        });

        // A flag left set after giving up would make the game look busy with the store for good.
        Assert.False(loadingCloudFile);
        Assert.False(savingCloudFile);
        Assert.Contains(Errors(), e => e.Contains("did not") && e.Contains("within 0.2 s"));

        // the late answer changes nothing the game went on with
        Store.ReleaseHeld();
        Thread.Sleep(100);
        Frame();
        Assert.Null(manager.cloudLoadedGeneralData);
        // The late list must not clear the failure either, since the manager already went on
        // without it.
        if (operation == "list") Assert.True(manager.blobListFailed);
    }

    [Fact]
    public void Save_payloads_and_player_ids_stay_out_of_the_log()
    {
        const string story = "STORY-SECRET-4417";
        TestPlatform.Install(Store, new OneProfile("PLAYER-ID-99887766", "fr"));
        // The real game state replaces the scripted one for one start-up, so the code that handles
        // the player's profile runs with this id.
        SaveManager2.gameState = new GameSaveState();
        var real = NewManager();
        SceneObject.Destroy(real.SceneObject);
        Frame();

        SaveManager2.gameState = State;
        State.General.dialogue_system_saved_data = story;
        // The marker text is put into the settings as well as the general record, so both payloads
        // are covered.
        State.Settings.controls = "{\"bindings\":\"" + story + "\"}";
        var manager = NewManager();
        manager.ImmediateSave(true);
        Settle();
        manager.GetCloudSlotIds();
        Run(manager.LoadGeneralDataRoutine(1));
        Assert.True(manager.LoadGeneralData());
        // The string and object are never closed, so the parser fails in the middle of the marker,
        // where an error message would be tempted to quote the input.
        Store.Put("TavorineSavedData1_general", "{\"dialogue_system_saved_data\":\"" + story); // cut short
        Run(manager.LoadGeneralDataRoutine(1));
        Store.Fail(FakeBlobStore.Op.Write);
        manager.SaveConfigData();
        Settle();

        // Without any logged error the next check would pass on an empty log and prove nothing.
        Assert.NotEmpty(Errors());
        // The short "7766" also catches an id logged with only its last digits.
        Assert.DoesNotContain(LogSink.Messages(), m => m.Contains("SECRET") || m.Contains("99887766") || m.Contains("7766"));
    }

    /// <summary>
    /// A profile service with a single player. The handle contains the id too, so logging the
    /// handle would be caught as well.
    /// </summary>
    private sealed class OneProfile(string id, string language) : IProfilesApi
    {
        public OrbaluxResult<CurrentProfile> GetCurrentProfile() => new(new CurrentProfile(id, "handle-" + id, language));

        public Task<OrbaluxResult<Dictionary<string, ProfileResult>>> GetProfiles(List<string> playerIDs) =>
            Task.FromResult(new OrbaluxResult<Dictionary<string, ProfileResult>>(new Dictionary<string, ProfileResult>()));

        public Task<OrbaluxResult<string>> SetPreferredLanguage(string preferredLanguage) => Task.FromResult(new OrbaluxResult<string>(preferredLanguage));

        public Task<OrbaluxResult<string>> ResetPreferredLanguage() => Task.FromResult(new OrbaluxResult<string>(language));
    }

    /// <summary>
    /// Runs the action on its own thread, so a call that blocks forever fails the test instead of
    /// hanging the run. An exception is caught there and thrown again here, because one that
    /// escapes a thread ends the process.
    /// </summary>
    private static void OnMainThreadWithin(TimeSpan limit, Action action)
    {
        Exception? failure = null;
        var main = new Thread(() =>
        {
            try { action(); }
            catch (Exception ex) { failure = ex; }
        });
        main.Start();
        Assert.True(main.Join(limit), "the main thread was left waiting on the store");
        if (failure != null) throw failure;
    }

    /// <summary>
    /// Steps a load routine to its end without running frames and ignores what it yields. The guard
    /// fails the test at the 1000th step, so a routine that never finishes cannot loop forever.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }
}
