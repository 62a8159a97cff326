/*
 * Checks the save manager in normal running: start-up, the order and names of its writes, slots,
 * deletes, delayed saves, the save icon and the main-thread action queue. The base class gives
 * each test a new scripted store and game state, and NewManager runs the first frame, which lists
 * the store. Store.Calls records the calls in order, so many tests skip that first "list" and
 * compare the rest. Completion actions run on a later frame, which is why Settle or Frame stands
 * between a save and its checks.
 */
using Engine.Core;
using Engine.UI;
using Tavorine.Persistence;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

/// <summary>Start-up, the blob names and records in the store, the settings change test, slots and deletes.</summary>
[Collection(ProcessWide.Name)]
public class SaveManagerTests : SaveManagerTest
{
    /// <summary>
    /// What the untouched scripted state produces, except that a real save raises save_generation
    /// from 0 to 1.
    /// </summary>
    private const string GeneralJson =
        "{\"dialogue_system_saved_data\":\"{\\\"quest\\\":2}\",\"last_saved_scene\":3,\"yorna_pos_x\":4,\"yorna_pos_y\":-2.5,\"yorna_pos_z\":0,\"yorna_has_hat\":0,\"show_step\":false,\"step_count\":42,\"show_play_time\":false,\"play_time\":0,\"skip_enabled\":false,\"tracking_enabled\":false,\"hard_mode\":false,\"hide_questlog_prompt\":false,\"deviceModel\":\"Linux x64\",\"save_generation\":0}";

    /// <summary>
    /// The scripted settings as they stand by default. Tests that change a setting and set it back
    /// expect exactly this text again.
    /// </summary>
    private const string ConfigJson =
        "{\"language\":\"fr\",\"resolution_x\":0,\"resolution_y\":0,\"fullscreen\":false,\"brightness\":0,\"screenshake\":true,\"master_volume\":1,\"music_volume\":0.8,\"sfx_volume\":0.6,\"controls\":\"\",\"ui_scale\":0.5,\"ignore_vibration\":false,\"performanceMode\":false,\"lastUsedSlotIndex\":0}";

    [Fact]
    public void Without_a_settings_blob_the_first_frame_applies_the_platform_language_and_nothing_else()
    {
        State.Language = "es_latam";
        var manager = NewManager();

        Assert.Equal(new[] { "language es_latam" }, State.Applied);
        Assert.Null(manager.GetConfigData());
        Assert.Contains("CONFIG LOAD ENDS --> NO SAVED DATA", LogSink.Messages());
        // Only the list is called: a settings blob that is not listed is not asked for.
        Assert.Equal(new[] { "list" }, Store.Calls);
    }

    [Fact]
    public void A_settings_blob_is_read_at_start_up_and_applied_after_its_read()
    {
        Store.Put("TavorineConfig", ConfigJson);
        var manager = NewManager();
        // NewManager's frame starts the read; this second frame gives its answer the chance to be
        // applied.
        Frame();

        Assert.Equal(new[] { "list", "read TavorineConfig" }, Store.Calls);
        Assert.Equal(new[] { "settings" }, State.Applied);
        Assert.Equal(ConfigJson, State.AppliedSettings!.ToJson());
        // The record applied to the game and the one the manager hands out are one object, so a
        // change through either shows in both.
        Assert.Same(State.AppliedSettings, manager.GetConfigData());
        Assert.Contains("CONFIG LOAD ENDS --> SAVED DATA FOUND!", LogSink.Messages());
    }

    /// <summary>
    /// Slot -1 is the throw-away slot; its minus sign goes into the blob names unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, "TavorineSavedData1_general", "TavorineSavedData1_scene3")]
    [InlineData(-1, "TavorineSavedData-1_general", "TavorineSavedData-1_scene3")]
    public void A_full_save_writes_the_three_records_under_their_names(int slot, string general, string scene)
    {
        // Under a comma culture a carelessly formatted -2.5 would become -2,5 and break the
        // record, so the exact texts below also guard number formatting.
        using var culture = new CommaCulture();
        State.Slot = slot;
        var manager = NewManager();

        manager.ImmediateSave(saveConfig: true);
        Settle();

        // Sorted by ordinal because Store.Names is compared in that order, while the save writes
        // in another.
        Assert.Equal(new[] { "TavorineConfig", general, scene }.Order(StringComparer.Ordinal), Store.Names);
        Assert.Equal(ConfigJson, Store.Text("TavorineConfig"));
        // one save: the scene record it replaces kept aside first, the scene record, then the general record
        // that closes the save, both with the save's generation; then the copy aside goes
        Assert.Equal(GeneralJson.Replace("\"save_generation\":0", "\"save_generation\":1"), Store.Text(general));
        Assert.Equal("{\"all_objects_list\":[],\"save_generation\":1}", Store.Text(scene));
        var previous = general.Replace("_general", "_previous");
        // The copy aside is written even here, where the store held no earlier scene record.
        // Skip(1) drops the start-up list.
        Assert.Equal(new[] { "write TavorineConfig", "write " + previous, "write " + scene, "write " + general, "delete " + previous }, Store.Calls.Skip(1));
        // Settings, general and scene; the deleted copy must not stay in the manager's own list.
        Assert.Equal(3, manager.ExistingCloudSlots.Count);
        Assert.Contains("CONFIGURATION DATA SAVED!", LogSink.Messages());
        Assert.Contains("GENERAL DATA SAVED!", LogSink.Messages());
    }

    /// <summary>
    /// The store calls of one full save in slot 1 with the hero in scene 3, in the order they must
    /// arrive. Tests compare against the whole sequence, so a second save would show up as extra
    /// calls.
    /// </summary>
    private static readonly string[] FullSave =
    {
        "write TavorineConfig", "write TavorineSavedData1_previous", "write TavorineSavedData1_scene3",
        "write TavorineSavedData1_general", "delete TavorineSavedData1_previous",
    };

    [Fact]
    public void Settings_are_written_only_when_they_changed_and_the_store_ends_with_the_last_value()
    {
        var manager = NewManager();
        manager.SaveConfigData();
        manager.SaveConfigData(); // same frame: the first write has not answered yet
        Settle();
        manager.SaveConfigData();
        // Three saves, one write: the second compares with a value still on its way, the third
        // with one that has landed.
        Assert.Equal(1, Store.CountCalls("write TavorineConfig"));

        State.Settings.music_volume = 0.2f;
        manager.SaveConfigData();
        // Back to 0.8 while the 0.2 write may still be open. Compared only with the last confirmed
        // value, 0.8 would seem unchanged and the store would end with 0.2; hence three writes in
        // all.
        State.Settings.music_volume = 0.8f;
        manager.SaveConfigData();
        Settle();

        Assert.Equal(3, Store.CountCalls("write TavorineConfig"));
        Assert.Equal(ConfigJson, Store.Text("TavorineConfig"));
        Assert.Equal(ConfigJson, manager.GetConfigData()!.ToJson());
    }

    /// <summary>Every field of the settings record, so a field added later is checked too.</summary>
    public static TheoryData<string> SettingsFields()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(ConfigData).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)) data.Add(f.Name);
        return data;
    }

    /// <summary>
    /// Gives one field a value that surely differs from its present one, by type: true becomes
    /// false, 0 becomes 7, 0.5 becomes 0.75, and 0.8 becomes 0.55 because adding would pass 1. A
    /// null string becomes "x". A field of another type throws, so whoever adds one must extend
    /// this switch.
    /// </summary>
    private static void Change(ConfigData record, string field)
    {
        var f = typeof(ConfigData).GetField(field)!;
        object? value = f.GetValue(record);
        f.SetValue(record, value switch
        {
            bool b => !b,
            int i => i + 7,
            float x => x + 0.25f <= 1f ? x + 0.25f : x - 0.25f, // volumes and scales stay in 0..1
            string s => s + "x",
            null when f.FieldType == typeof(string) => "x",
            _ => throw new InvalidOperationException($"no change known for the field '{field}' ({f.FieldType.Name})"),
        });
    }

    [Theory]
    [MemberData(nameof(SettingsFields))]
    public void A_change_of_any_one_settings_field_is_written(string field)
    {
        var manager = NewManager();
        manager.SaveConfigData();
        Settle();
        // The baseline: one write has landed, so the second write expected below can only come
        // from the changed field.
        Assert.Equal(1, Store.CountCalls("write TavorineConfig"));

        Change(State.Settings, field);
        manager.SaveConfigData();
        Settle();

        Assert.True(Store.CountCalls("write TavorineConfig") == 2, $"a change of '{field}' alone was not saved");
        Assert.Equal(State.Settings.ToJson(), Store.Text("TavorineConfig"));
    }

    [Fact]
    public void A_general_record_read_back_applies_its_counters_and_becomes_the_records_in_hand()
    {
        Store.Put("TavorineSavedData2_general", GeneralJson);
        var manager = NewManager();
        Run(manager.LoadGeneralDataRoutine(2));

        Assert.True(manager.LoadGeneralData());
        Assert.Equal(GeneralJson, manager.general_data!.ToJson());
        // The game receives the very record the manager keeps, not a copy of it.
        Assert.Same(manager.general_data, State.AppliedGeneral);
        Assert.Contains("GENERAL LOAD ENDS --> SAVED DATA FOUND!", LogSink.Messages());

        // The same manager now asks for an empty slot. The load must report false although slot
        // 2's record was in hand a moment ago.
        Run(manager.LoadGeneralDataRoutine(3));
        Assert.False(manager.LoadGeneralData());
        Assert.Contains("GENERAL LOAD ENDS --> NO SAVED DATA", LogSink.Messages());
        Assert.DoesNotContain("read TavorineSavedData3_general", Store.Calls); // not listed, not read
    }

    [Fact]
    public void Deleting_a_slot_removes_its_general_and_every_listed_scene_record_and_nothing_else()
    {
        // scene40 has two digits and slot 3 shares the scene number 2, so a delete that matched
        // names too narrowly or too widely would show.
        foreach (var n in new[] { "TavorineSavedData2_general", "TavorineSavedData2_scene2", "TavorineSavedData2_scene40", "TavorineSavedData3_scene2", "TavorineConfig" })
            Store.Put(n, "{}");
        var manager = NewManager();
        Assert.True(manager.Exists(2));
        Assert.False(manager.Exists(1));

        manager.DeleteSavedData(2);

        Assert.Equal(new[] { "TavorineConfig", "TavorineSavedData3_scene2" }, Store.Names);
        Assert.False(manager.Exists(2));
        // The manager's own list must shrink along with the store, since Exists answers from what
        // the manager knows.
        Assert.Equal(new[] { "TavorineConfig", "TavorineSavedData3_scene2" }, manager.ExistingCloudSlots.Order(StringComparer.Ordinal));
        Assert.Equal(1, State.DialogueResets);
        Assert.Contains("SAVED DATA DELETED!", LogSink.Messages());
    }

    [Fact]
    public void A_slot_whose_general_record_is_missing_does_not_exist_even_with_scene_records()
    {
        Store.Put("TavorineSavedData1_scene2", "{}");
        var manager = NewManager();
        Assert.False(manager.Exists(1));
        // Saved twice on purpose: the name must enter the list of existing blobs once, which the
        // Single check below counts.
        manager.SaveGeneralData();
        manager.SaveGeneralData();
        Assert.True(manager.Exists(1));
        Assert.Single(manager.ExistingCloudSlots, "TavorineSavedData1_general");
    }

    [Fact]
    public void The_throw_away_slot_is_deleted_with_the_manager()
    {
        State.Slot = -1;
        var manager = NewManager();
        manager.ImmediateSave(false);
        Settle();
        // The general and the scene record; passing false left the settings out.
        Assert.Equal(2, Store.Names.Length);

        SceneObject.Destroy(manager.SceneObject);
        // Destroying takes effect with the frame, and the manager's clean-up deletes both records
        // then.
        Frame();

        Assert.Empty(Store.Names);
    }

    [Fact]
    public void A_delayed_save_waits_for_the_grid_and_runs_once()
    {
        var manager = NewManager();
        // While the grid is busy, a delayed save may only be pending. Three requests are made, two
        // in one frame and one after five more, and they must merge into one save.
        State.Busy = true;
        manager.DelayedSave();
        manager.DelayedSave();
        Frames(5);
        manager.DelayedSave();
        Assert.True(manager.IsSaving());
        Assert.Single(Store.Calls); // the list only

        State.Busy = false;
        Frame();
        Settle();

        Assert.False(manager.IsSaving());
        // Exactly one full sequence: a second save would at least add its own scene and general
        // writes.
        Assert.Equal(FullSave, Store.Calls.Skip(1));
    }

    [Fact]
    public void A_save_point_waits_for_the_slide_holds_the_grid_meanwhile_and_saves_everything()
    {
        var grid = Fixtures.TestGrid.Build(".H.");
        var manager = NewManager();
        // The save point finds its manager through the grid's master, so this link has to be set
        // before ManualSave.
        grid.Master.save_manager = manager;
        var point = new SceneObject("Save point").AddComponent<SaveCaller>();
        int after = 0;
        point.after_save.AddListener(() => after++);

        grid.Line.on_movement = true;
        point.ManualSave();
        Frames(3);
        Assert.Single(Store.Calls); // the list only
        // The waiting save point holds one block on the grid, so no new move can start between the
        // end of the slide and the save.
        Assert.Equal(1, grid.Line.movement_block_count);

        grid.Line.on_movement = false;
        Frame();
        Settle();

        Assert.Equal(FullSave, Store.Calls.Skip(1));
        // after_save fires once, and the block count is back to 0; a count left at 1 would keep
        // the grid locked.
        Assert.Equal(1, after);
        Assert.Equal(0, grid.Line.movement_block_count);
    }

    [Fact]
    public void Once_the_story_has_ended_full_saves_keep_only_the_settings()
    {
        State.EndGame = true;
        var manager = NewManager();
        manager.ImmediateSave(true);
        manager.QuitSave();
        manager.SaveGeneralData();
        manager.SaveSceneData(4, false); // a direct scene save still writes
        Settle();
        // ImmediateSave added only the settings, QuitSave and SaveGeneralData nothing. The direct
        // scene save keeps its copy aside, because no general record follows to close the save.
        Assert.Equal(new[] { "write TavorineConfig", "write TavorineSavedData1_previous", "write TavorineSavedData1_scene4" }, Store.Calls.Skip(1));
    }

    [Fact]
    public void The_save_icon_fades_in_and_out_three_seconds_later()
    {
        var manager = NewManager();
        var icon = new SceneObject("Icon").AddComponent<UIGroup>();
        icon.Alpha = 0f;
        manager.save_icon = icon;

        // nothing is told before the store confirms the save
        Store.NeverAnswer(FakeBlobStore.Op.Write);
        manager.SaveGeneralData();
        Seconds(0.5f);
        Assert.Equal(0f, icon.Alpha);
        Assert.DoesNotContain("GENERAL DATA SAVED!", LogSink.Messages());
        Store.ReleaseHeld();
        Settle();
        Assert.Contains("GENERAL DATA SAVED!", LogSink.Messages());
        Seconds(0.2f);
        Assert.Equal(1f, icon.Alpha);
        Seconds(2f);
        // About 2.2 s after the first showing. The 2.5 s that follow pass the first deadline of 3
        // s but not the second, so the icon is still visible; 0.8 s more makes 3.3 s and it is
        // gone.
        manager.SaveGeneralData(); // shown again: the fade-out starts over
        Settle();
        Seconds(2.5f);
        Assert.Equal(1f, icon.Alpha);
        Seconds(0.8f);
        Assert.Equal(0f, icon.Alpha);
    }

    [Fact]
    public void Queued_actions_run_in_order_on_the_main_thread_and_one_that_throws_does_not_stop_the_rest()
    {
        NewManager();
        var ran = new List<string>();
        // The test's own thread runs the frames, so its id stands for the main thread. The actions
        // are queued from a worker, and "aTrue" shows that they ran here instead.
        var thread = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            AddNewResponseFromAnyThread(() => ran.Add("a" + (Environment.CurrentManagedThreadId == thread)));
            AddNewResponseFromAnyThread(() => throw new InvalidOperationException("broken action"));
            AddNewResponseFromAnyThread(() =>
            {
                ran.Add("b");
                AddNewResponseFromAnyThread(() => ran.Add("c")); // queued meanwhile: same dispatch
            });
        });
        worker.Start();
        // Joined before the frame, so the three actions are queued in a known order and one
        // dispatch meets them all.
        worker.Join();
        Frame();
        // "b" follows an action that threw, and "c" was queued by "b" yet needed no second frame.
        Assert.Equal(new[] { "aTrue", "b", "c" }, ran);
        Assert.True(LogSink.Contains("broken action"));
    }

    /// <summary>
    /// Steps a load routine by hand, without frames in between; the guard turns an endless routine
    /// into a failed test.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }
}
