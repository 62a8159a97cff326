/*
 * Drives the save manager over blobs that do not read and over writes that fail, and compares the
 * stored bytes before and after. Most tests put raw text into the in-memory Store, let a new
 * manager load it, then save and look at what was replaced, kept or copied aside. The disk fault
 * test uses a desktop store on a real temporary folder instead, with a file system that fails on
 * request. Blobs have to be stored before the manager that is to meet them is made, and Settle has
 * to follow a save before its result is read.
 */
using System.Text;
using Engine.Core;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Contents;
using Tavorine.Persistence;
using Tavorine.Tests.PlatformSdk;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// Blobs damaged on the disk, and writes the disk refuses: the game says so, goes on with the defaults of that
/// record, and the store keeps the last good or damaged bytes until a save replaces them.
/// </summary>
[Collection(ProcessWide.Name)]
public class DamagedBlobTests : SaveManagerTest
{
    /// <summary>
    /// The rows cover blank, cut off, non-JSON, wrongly shaped and wrongly typed content. Two are
    /// less obvious: three spaces count as empty, and a config of {} is valid JSON but is still
    /// refused because it sets nothing.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        // blob, bytes, what the error says
        { "TavorineConfig", "", "is empty" },
        { "TavorineConfig", "{\"language\":\"fr\",\"resolution_x\":12", "not a valid ConfigData" },
        { "TavorineConfig", "Tavorine settings v1", "not a valid ConfigData" },
        { "TavorineConfig", "{}", "only default values" },
        { "TavorineSavedData1_general", "", "is empty" },
        { "TavorineSavedData1_general", "{\"dialogue_system_saved_data\":\"x\",\"last_saved_sc", "not a valid GeneralData" },
        { "TavorineSavedData1_general", "[1,2,3]", "must be a JSON object" },
        { "TavorineSavedData1_general", "{\"last_saved_scene\":\"two\"}", "\"last_saved_scene\" must be a whole number" },
        { "TavorineSavedData1_scene2", "   ", "is empty" },
        { "TavorineSavedData1_scene2", "{\"all_objects_list\":[{\"uniqueId\":\"box_a\",\"is_act", "not a valid SavedData" },
        { "TavorineSavedData1_scene2", "<scene/>", "not a valid SavedData" },
    };

    /// <summary>
    /// Each row damages one blob, and the three loads run in the same order whichever it is, so the
    /// test also shows that the other records are not dragged along.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_blob_is_reported_by_name_and_its_record_starts_from_defaults(string blob, string bytes, string says)
    {
        using var room = new SaveRoom();
        SaveRoom.Load(() => Frame());
        // ImmediateSave writes the record of the scene the hero is in, so this has to be the
        // room's scene for the scene2 rows to see their blob replaced at the end.
        State.HeroScene = SaveRoom.BuildIndex;
        var damaged = Encoding.UTF8.GetBytes(bytes);
        Store.Put(blob, damaged);
        bool sceneBlob = blob.Contains("_scene");
        // a damaged scene of a slot that continues; a slot without a general record is simply new
        if (sceneBlob) Store.Put("TavorineSavedData1_general", "{\"last_saved_scene\":2}");
        var manager = NewManager();
        Frame();
        // Loading takes two steps: the routine fetches the record, then LoadGeneralData uses what
        // was fetched and returns whether there was a usable one. Scenes work the same way.
        Run(manager.LoadGeneralDataRoutine(1));
        bool general = manager.LoadGeneralData();
        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        bool scene = manager.LoadSceneData(SaveRoom.BuildIndex);

        Assert.Contains(Errors(), e => e.Contains(blob) && e.Contains(says) && e.Contains("the game goes on with the defaults"));
        // Only the scene rows store a readable general record. The config rows have none and the
        // general rows have a damaged one, so both give false.
        Assert.Equal(sceneBlob, general);
        // False in every row: either the scene blob is the damaged one or none was stored.
        Assert.False(scene);
        Assert.Null(manager.GetConfigData());
        Assert.Equal("language fr", State.Applied[0]); // the platform's language, no settings
        Assert.DoesNotContain("settings", State.Applied);
        // The box still stands where the room's scene puts it, so no part of a damaged scene
        // record was applied.
        Assert.Equal(new System.Numerics.Vector3(0, -2, 0), SaveRoom.Find<Contenido>("box_a").Transform.Position);

        // what a start without saved data does next: the damaged blob stays until the player saves
        if (!general) manager.DeleteSavedData(1);
        // Gives a write that was wrongly queued by the load or the delete time to land before the
        // bytes are compared.
        Frames(3);
        Assert.Equal(damaged, Store.Get(blob));

        // The settings are written only on request, and the config rows need their blob replaced
        // too.
        manager.ImmediateSave(saveConfig: true);
        Settle();
        var now = Store.Get(blob)!;
        Assert.NotEqual(damaged, now);
        string? error = null;
        // Differing bytes alone would not prove a good save, so the new blob must also read as its
        // own record type; the reader's error becomes the failure message.
        Assert.True(blob switch
        {
            "TavorineConfig" => SaveRecordJson.TryRead<ConfigData>(now, out _, out error),
            "TavorineSavedData1_general" => SaveRecordJson.TryRead<GeneralData>(now, out _, out error),
            _ => SaveRecordJson.TryRead<SavedData>(now, out _, out error),
        }, error);
    }

    [Fact]
    public void A_new_game_over_a_damaged_slot_replaces_the_old_scene_records_at_its_first_save()
    {
        // Cut off in the middle of a key, so the slot does not load, while two scene records of
        // the old game lie beside it.
        Store.Put("TavorineSavedData1_general", "{\"last_saved_scene\":4,\"yorna_po");
        Store.Put("TavorineSavedData1_scene4", "{\"all_objects_list\":[]}");
        Store.Put("TavorineSavedData1_scene7", "{\"all_objects_list\":[]}");
        var manager = NewManager();
        Run(manager.LoadGeneralDataRoutine(1));
        Assert.False(manager.LoadGeneralData());
        manager.DeleteSavedData(1);
        // With a damaged general record, deleting the slot removes no blob yet; the old scenes go
        // only when the first save lands.
        Assert.Equal(3, Store.Names.Length);

        // the old save's scenes are no part of the new game
        Run(manager.LoadSceneDataRoutine(4));
        Assert.False(manager.LoadSceneData(4));

        manager.ImmediateSave(false);
        Settle();
        // Scenes 4 and 7 are gone, and scene 3, where the hero is by default here, has been
        // written.
        Assert.Equal(new[] { "TavorineSavedData1_general", "TavorineSavedData1_scene3" }, Store.Names);
        Assert.Equal(3, SaveRecordJson.Read<GeneralData>(Store.Get("TavorineSavedData1_general")).last_saved_scene);
    }

    public static TheoryData<string> DiskFaults => new() { "disk full", "read-only folder", "rename refused" };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void A_write_the_disk_refuses_is_reported_and_the_previous_blob_stays_whole(string fault)
    {
        var folder = Directory.CreateTempSubdirectory("tavorine-saves").FullName;
        try
        {
            var disk = new FaultyFileSystem();
            var store = new DesktopBlobStore(folder, SaveBlobNames.IsSaveBlobName, disk);
            // The store has to be installed before the manager is made and saves through it.
            TestPlatform.Install(store);
            var manager = NewManager();
            // A first save without faults provides the good bytes that the refused write must
            // leave intact.
            manager.ImmediateSave(true);
            Settle();
            var file = Path.Combine(folder, "TavorineSavedData1_general.blob");
            var before = File.ReadAllBytes(file);
            // The first save logged its own success message, so the later check skips the messages
            // counted here.
            int savedBefore = LogSink.Messages().Count();

            switch (fault)
            {
                case "disk full":
                    disk.FailWrite = new IOException("No space left on device");
                    // Seven bytes get through before the failure, so a store writing straight over
                    // the blob would leave it broken and fail the comparison below.
                    disk.BytesBeforeFailing = 7;
                    break;
                case "read-only folder":
                    disk.FailWrite = new UnauthorizedAccessException("Access to the path is denied.");
                    break;
                default:
                    // Here the new bytes can be written, but putting them in place of the old file
                    // is refused.
                    disk.FailReplace = new IOException("The process cannot access the file.");
                    break;
            }
            // Changes both the general record and the settings, so the values read at the end can
            // only come from the save after the faults are cleared.
            State.General.step_count = 99;
            State.Settings.ui_scale = 1f;
            manager.ImmediateSave(true);
            Settle();

            Assert.Equal(before, File.ReadAllBytes(file));
            // The exact list also shows that a failed write leaves no partial or temporary file
            // behind.
            Assert.Equal(new[] { "TavorineConfig.blob", "TavorineSavedData1_general.blob", "TavorineSavedData1_scene3.blob" },
                Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // the save stops at its first refused write, and says so
            Assert.Contains(Errors(), e => e.Contains("The game could not be saved") && e.Contains("was not saved") && e.Contains("ErrorCommonDiskAccess"));
            Assert.DoesNotContain("GENERAL DATA SAVED!", LogSink.Messages().Skip(savedBefore));
            Assert.Contains(Errors(), e => e.Contains("TavorineConfig was not saved"));

            // once the disk takes writes again, the next save lands (the settings too: their write failed)
            disk.FailWrite = disk.FailReplace = null;
            manager.ImmediateSave(true);
            Settle();
            Assert.Equal(99, SaveRecordJson.Read<GeneralData>(File.ReadAllBytes(file)).step_count);
            Assert.Equal(1f, SaveRecordJson.Read<ConfigData>(File.ReadAllBytes(Path.Combine(folder, "TavorineConfig.blob"))).ui_scale);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_blob_whose_copy_cannot_be_kept_is_never_overwritten_in_that_run()
    {
        // Well-formed JSON can still be damaged: the position 1e30 makes the whole record fail to
        // load.
        Store.Put("TavorineSavedData1_general", "{\"last_saved_scene\":2,\"yorna_pos_x\":1e30}");
        Store.Put("TavorineConfig", "{\"language\":7}");
        // Set before the manager reads anything, so every attempt to keep a copy fails.
        Store.RefuseCopies = true;
        var manager = NewManager();
        Run(manager.LoadGeneralDataRoutine(1));
        Assert.False(manager.LoadGeneralData());

        // Both ways of losing the old bytes are tried, deleting the slot and saving over it, and
        // both have to hold back.
        manager.DeleteDamagedSlot(1);
        manager.ImmediateSave(saveConfig: true);
        Settle();

        Assert.Equal("{\"last_saved_scene\":2,\"yorna_pos_x\":1e30}", Store.Text("TavorineSavedData1_general"));
        Assert.Equal("{\"language\":7}", Store.Text("TavorineConfig"));
        Assert.Contains(Errors(), e => e.Contains("no copy could be kept aside, so it is not overwritten in this run"));
        Assert.Contains(Errors(), e => e.Contains("Slot 1 is not deleted: a damaged record of it could not be kept aside"));
        Assert.Empty(Store.Kept);
    }

    [Fact]
    public void A_damaged_blob_is_copied_aside_before_the_save_that_replaces_it()
    {
        Store.Put("TavorineSavedData1_general", "{\"last_saved_scene\":2,\"yorna_has_hat\":9}");
        var manager = NewManager();
        Assert.Equal(SlotCondition.Damaged, manager.CheckSlot(1));
        manager.DeleteDamagedSlot(1);
        manager.ImmediateSave(false);
        Settle();

        // The check, the delete and the save all deal with the same damaged blob, yet exactly one
        // copy is kept.
        var (copy, bytes) = Assert.Single(Store.Kept);
        Assert.StartsWith("TavorineSavedData1_general.damaged-", copy);
        Assert.Equal("{\"last_saved_scene\":2,\"yorna_has_hat\":9}", System.Text.Encoding.UTF8.GetString(bytes));
        Assert.True(SaveRecordJson.TryRead<GeneralData>(Store.Get("TavorineSavedData1_general"), out _, out _));
    }

    /// <summary>
    /// Steps a load routine by hand, without frames and ignoring what it yields. A routine that
    /// yields a 1000th time fails the test instead of hanging it.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }
}
