/*
 * Saves through the desktop platform into a folder of its own and reads the files directly, then
 * plays a restart by destroying the manager, reloading the room and loading the slot with a new
 * manager. The constructor installs the platform on that folder before any manager exists, and
 * Dispose takes both away again. The second test checks that slot 0 never reaches the disk.
 */
using Engine.Core;
using Engine.Scenes;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Contents;
using Tavorine.Persistence;
using Tavorine.Platform;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

/// <summary>The manager over the desktop's folder of blobs: what lands on the disk, and a restart that reads it back.</summary>
[Collection(ProcessWide.Name)]
public class DesktopSaveTests : SaveManagerTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder name.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tavorine-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopSaveTests()
    {
        // The base constructor has already run, so the platform state is cleared before the
        // desktop one is installed.
        SdkProvider.ResetForTests();
        DesktopSdk.Install(_data);
    }

    public override void Dispose()
    {
        base.Dispose();
        DesktopDataPaths.Override = null;
        // Directory.Delete throws on a missing folder, and a test that saves nothing may not have
        // made one.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_save_is_one_file_per_record_and_a_restart_lists_and_reads_them_back()
    {
        using var room = new SaveRoom();
        var scene = SaveRoom.Load(() => Frame());
        State.Slot = 3;
        State.HeroScene = SaveRoom.BuildIndex;
        var manager = NewManager();
        // Moves the box off its starting cell, so the restart has a change to bring back.
        SaveRoom.Cell(1, -2).AsignarContenido(SaveRoom.Find<Contenido>("box_a"));

        manager.ImmediateSave(saveConfig: true);
        // No Settle follows: the files are read at once, so QuitSave must have finished its writes
        // when it returns.
        manager.QuitSave();

        var blobs = Path.Combine(_data, "blobs");
        Assert.Equal(new[] { "TavorineConfig.blob", "TavorineSavedData3_general.blob", "TavorineSavedData3_scene2.blob" },
            Directory.GetFiles(blobs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(State.Settings.ToJson(), File.ReadAllText(Path.Combine(blobs, "TavorineConfig.blob")));
        var built = manager.BuildSceneRecord(SaveRoom.BuildIndex);
        // A freshly built record does not carry the number that the saves stamp on it, so it is
        // set by hand before the texts are compared.
        built.save_generation = 2; // the full save, then save and quit
        var written = built.ToJson();
        Assert.Equal(written, File.ReadAllText(Path.Combine(blobs, "TavorineSavedData3_scene2.blob")));

        // the next main scene: a new manager, the room loaded afresh
        SceneObject.Destroy(manager.SceneObject);
        SceneFlow.UnloadAsync(scene);
        Frame();
        SceneFlow.LoadAdditive(SaveRoom.ScenePath);
        Frame();
        var next = NewManager();
        Frame();
        Assert.True(next.Exists(3));
        Assert.Equal(State.Settings.ToJson(), next.GetConfigData()!.ToJson());
        Run(next.LoadGeneralDataRoutine(3));
        Assert.True(next.LoadGeneralData());
        // Going through JSON makes a separate copy, so setting the generation leaves State.General
        // unchanged.
        var expected = SaveRecordJson.Read<GeneralData>(State.General.ToUtf8Bytes());
        expected.save_generation = 2;
        Assert.Equal(expected.ToJson(), next.general_data!.ToJson());
        Run(next.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        Assert.True(next.LoadSceneData(SaveRoom.BuildIndex));
        SaveRoom.Place();
        Assert.Same(SaveRoom.Find<Contenido>("box_a"), SaveRoom.Cell(1, -2).myContenido);

        // Removes the general and scene files of slot 3; the settings belong to no slot and stay.
        next.DeleteSavedData(3);
        Assert.Equal(new[] { "TavorineConfig.blob" }, Directory.GetFiles(blobs).Select(Path.GetFileName));
    }

    [Fact]
    public void A_slot_outside_the_save_slots_is_refused_before_it_nears_the_disk()
    {
        State.Slot = 0; // no slot picked yet
        var manager = NewManager();
        manager.ImmediateSave(false);
        Settle();
        // Not even the blobs folder is made, so the refusal comes before the store touches the
        // disk.
        Assert.False(Directory.Exists(Path.Combine(_data, "blobs")));
        Assert.Contains(Errors(), e => e.Contains("slot 0 is not a save slot") && e.Contains("TavorineSavedData0_general"));
        Assert.IsType<DesktopBlobStore>(OrbaluxGamesSdk.Instance.BlobStoreApi);
    }

    private static void Run(System.Collections.IEnumerator routine)
    {
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }
}
