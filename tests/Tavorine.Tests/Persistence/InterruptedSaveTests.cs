using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Contents;
using Tavorine.Persistence;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// A save cut off at every write the store makes, as a killed game would leave it: the next start continues the
/// old save whole or the new one whole, never the general record of one with the scene record of the other.
/// </summary>
[Collection(ProcessWide.Name)]
public class InterruptedSaveTests : SaveManagerTest
{
    private readonly SaveRoom _room;
    private string? _folder;
    private DyingFileSystem? _disk;

    private static readonly Vector3 OldBox = new(0, -2, 0);
    private static readonly Vector3 NewBox = new(1, -2, 0);

    // after the base has pointed the host at the game's own content
    public InterruptedSaveTests() => _room = new SaveRoom();

    public static TheoryData<string, string> Cases => new()
    {
        // what is saved, through which store
        { "full save", "test store" },
        { "scene change", "test store" },
        { "full save", "desktop store" },
        { "scene change", "desktop store" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_killed_at_any_write_continues_the_old_save_or_the_new_one_whole(string save, string store)
    {
        bool completed = false;
        for (int boundary = 0; !completed; boundary++)
        {
            Assert.True(boundary < 40, "the save never completed");
            var scene = FreshStart(store, out var manager);
            State.Slot = 1;
            State.HeroScene = SaveRoom.BuildIndex;
            State.General.last_saved_scene = SaveRoom.BuildIndex;
            State.General.step_count = 1;
            manager.DeleteSavedData(1);
            manager.ImmediateSave(false); // the old save, whole
            Settle();

            // play on, then the save that dies after `boundary` writes
            SaveRoom.Cell(1, -2).AsignarContenido(SaveRoom.Find<Contenido>("box_a"));
            State.General.step_count = 2;
            DieAfter(store, boundary);
            if (save == "full save") manager.ImmediateSave(false);
            else
            {
                // leaving the room for scene 3: its record, then the general record once the hero is there
                manager.SaveSceneData(SaveRoom.BuildIndex, waitForEnd: true);
                State.HeroScene = 3;
                State.General.last_saved_scene = 3;
                manager.SaveGeneralData();
            }
            Assert.True(WaitForPendingWrites(TimeSpan.FromSeconds(10)));
            completed = !Died(store);
            SceneObject.Destroy(manager.SceneObject);
            Frame();
            Leave(scene);

            var (step, box) = Continue(store, out var next, out var again);
            string where = $"{save}, {store}, killed after {boundary} writes";
            Assert.True((step, box) == (1, OldBox) || (step, box) == (2, NewBox), $"{where}: step {step} with the box at {box}");
            if (completed) Assert.Equal((2, NewBox), (step, box));
            SceneObject.Destroy(next.SceneObject);
            Frame();
            Leave(again);
        }
    }

    [Fact]
    public void A_start_killed_while_it_takes_back_an_unfinished_save_takes_it_back_at_the_next_start()
    {
        var scene = FreshStart("test store", out var manager);
        State.General.last_saved_scene = SaveRoom.BuildIndex;
        State.HeroScene = SaveRoom.BuildIndex;
        State.General.step_count = 1;
        manager.ImmediateSave(false);
        Settle();
        SaveRoom.Cell(1, -2).AsignarContenido(SaveRoom.Find<Contenido>("box_a"));
        State.General.step_count = 2;
        Store.DieAfter = 2; // the previous blob and the scene record: the general record never lands
        manager.ImmediateSave(false);
        Assert.True(WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        SceneObject.Destroy(manager.SceneObject);
        Frame();
        Leave(scene);

        // the start that puts the old scene record back dies before its write lands
        Store.DieAfter = 0;
        var dying = NewManager();
        Run(dying.LoadGeneralDataRoutine(1));
        Assert.False(dying.LoadGeneralData());
        SceneObject.Destroy(dying.SceneObject);
        Frame();

        Store.DieAfter = null;
        var (step, box) = Continue("test store", out _, out _);
        Assert.Equal((1, OldBox), (step, box));
        Assert.DoesNotContain(SaveBlobNames.Previous(1), Store.Names);
    }

    [Fact]
    public void A_save_that_did_not_land_is_written_by_the_next_one_and_the_room_entered_meanwhile_keeps_its_state()
    {
        var scene = FreshStart("test store", out var manager);
        State.HeroScene = 3;
        Store.Fail(FakeBlobStore.Op.Write, times: 1);
        // leaving the room: its record does not land
        SaveRoom.Cell(1, -2).AsignarContenido(SaveRoom.Find<Contenido>("box_a"));
        manager.SaveSceneData(SaveRoom.BuildIndex, waitForEnd: true);
        Settle();
        Assert.Contains(Errors(), e => e.Contains("The game could not be saved"));
        Assert.Null(Store.Get(SaveBlobNames.Scene(1, SaveRoom.BuildIndex)));

        // back in the room before any save landed: it is as the hero left it
        SceneFlow.UnloadAsync(scene);
        Frame();
        SceneFlow.LoadAdditive(SaveRoom.ScenePath);
        Frame();
        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        Assert.True(manager.LoadSceneData(SaveRoom.BuildIndex));
        SaveRoom.Place();
        Assert.Equal(NewBox, SaveRoom.Find<Contenido>("box_a").Transform.Position);

        // the next save writes it with its own records
        manager.SaveGeneralData();
        Settle();
        var saved = SaveRecordJson.Read<SavedData>(Store.Get(SaveBlobNames.Scene(1, SaveRoom.BuildIndex)));
        var general = SaveRecordJson.Read<GeneralData>(Store.Get(SaveBlobNames.General(1)));
        Assert.Equal(general.save_generation, saved.save_generation);
        Assert.Equal(NewBox.X, saved.all_objects_list.Single(e => e.uniqueId == "box_a").pos_x);
    }

    // ---- the runs ----

    private Scene FreshStart(string store, out SaveManager2 manager)
    {
        if (store == "desktop store")
        {
            _folder ??= Directory.CreateTempSubdirectory("tavorine-kill").FullName;
            _disk = new DyingFileSystem();
            TestPlatform.Install(new DesktopBlobStore(_folder, SaveBlobNames.IsSaveBlobName, _disk));
        }
        var scene = SaveRoom.Load(() => Frame());
        manager = NewManager();
        return scene;
    }

    private void DieAfter(string store, int writes)
    {
        if (store == "desktop store") _disk!.DieAfter = writes;
        else Store.DieAfter = writes;
    }

    private bool Died(string store) => store == "desktop store" ? _disk!.Dead : Store.Refused > 0;

    // the next start: a new store over what the dead one left on the disk, a new manager, Continue of slot 1
    private (int Step, Vector3 Box) Continue(string store, out SaveManager2 manager, out Scene scene)
    {
        Store.DieAfter = null;
        if (store == "desktop store") TestPlatform.Install(new DesktopBlobStore(_folder!, SaveBlobNames.IsSaveBlobName));
        var op = SceneFlow.LoadAdditive(SaveRoom.ScenePath);
        Frame();
        scene = op.Scene;
        manager = NewManager();
        Run(manager.LoadGeneralDataRoutine(1));
        Assert.True(manager.LoadGeneralData(), "the slot was not continued: " + string.Join(" | ", Errors()));
        Run(manager.LoadSceneDataRoutine(SaveRoom.BuildIndex));
        manager.LoadSceneData(SaveRoom.BuildIndex);
        SaveRoom.Place();
        return (manager.general_data!.step_count, SaveRoom.Find<Contenido>("box_a").Transform.Position);
    }

    private void Leave(Scene? scene)
    {
        if (scene == null || !scene.IsLoaded) return;
        var unload = SceneFlow.UnloadAsync(scene);
        Assert.True(Host.StepUntil(() => unload.IsDone, 100));
    }

    private static void Run(System.Collections.IEnumerator routine)
    {
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }

    public override void Dispose()
    {
        base.Dispose();
        _room.Dispose();
        if (_folder != null) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The real disk until the process "dies": that call leaves half a file, and no later call reaches the disk.</summary>
    private sealed class DyingFileSystem : IBlobFileSystem
    {
        private readonly IBlobFileSystem _disk = new Tavorine.Tests.PlatformSdk.FaultyFileSystem();
        private readonly object _gate = new();
        private int? _dieAfter;
        private int _changes;

        public int? DieAfter
        {
            set { lock (_gate) { _dieAfter = value; _changes = 0; Dead = false; } }
        }

        public bool Dead { get; private set; }

        // every change of the disk is a boundary; past the last allowed one the process is gone
        private void Change(Action partly = null!)
        {
            lock (_gate)
            {
                if (Dead) throw new IOException("the process is gone");
                if (_dieAfter is int n && _changes >= n)
                {
                    Dead = true;
                    partly?.Invoke();
                    throw new IOException("the process is gone");
                }
                _changes++;
            }
        }

        private void Look()
        {
            lock (_gate) if (Dead) throw new IOException("the process is gone");
        }

        public bool DirectoryExists(string path) { Look(); return _disk.DirectoryExists(path); }
        public void CreateDirectory(string path) { Look(); _disk.CreateDirectory(path); }
        public IEnumerable<string> EnumerateFiles(string directory) { Look(); return _disk.EnumerateFiles(directory).ToList(); }
        public bool FileExists(string path) { Look(); return _disk.FileExists(path); }
        public byte[] ReadAllBytes(string path) { Look(); return _disk.ReadAllBytes(path); }
        public long Length(string path) { Look(); return _disk.Length(path); }

        public void CopyDurably(string source, string destination)
        {
            Change();
            _disk.CopyDurably(source, destination);
        }

        public void WriteDurably(string path, byte[] bytes)
        {
            Change(() => File.WriteAllBytes(path, bytes.Take(bytes.Length / 2).ToArray()));
            _disk.WriteDurably(path, bytes);
        }

        public void Replace(string source, string destination)
        {
            Change();
            _disk.Replace(source, destination);
        }

        public void Delete(string path)
        {
            Change();
            _disk.Delete(path);
        }
    }
}
