/*
 * Checks saving on a platform that stores nothing itself: blobs go to an in-memory store that a
 * later SaveManager2 can read back, and a new engine host starts with none. The constructor resets
 * the platform and installs a fake game state, the tests drive managers made by NewManager, and
 * Dispose waits for pending writes before the base class tears down. The store and the saving flag
 * are static, so they outlive any one manager.
 */
using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Persistence;

/// <summary>On a platform that stores nothing, the saves of a session stay in memory until the host ends.</summary>
[Collection(ProcessWide.Name)]
public class SessionStoreTests : GridTest
{
    public SessionStoreTests()
    {
        SdkProvider.ResetForTests(); // the do-nothing platform
        // Slot 2 and scene 4 give the expected names "TavorineSavedData2_general" and
        // "TavorineSavedData2_scene4", and the 2 passed to Exists.
        SaveManager2.gameState = new FakeSaveState { Slot = 2, HeroScene = 4 };
    }

    public override void Dispose()
    {
        SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        base.Dispose();
    }

    private SaveManager2 NewManager()
    {
        var m = new SceneObject("Saves").AddComponent<SaveManager2>();
        Frame();
        return m;
    }

    [Fact]
    public void Without_a_platform_store_a_save_is_continued_later_in_the_same_session_and_gone_with_the_host()
    {
        Assert.IsType<NoOpBlobStoreApi>(OrbaluxGamesSdk.Instance.BlobStoreApi);
        var manager = NewManager();
        manager.QuitSave();
        Assert.Equal(new[] { "TavorineSavedData2_general", "TavorineSavedData2_scene4" }, SaveManager2.InMemoryBlobNames);

        // With the first manager destroyed, what the next one loads has to come from the static
        // store, not from fields of the old component.
        SceneObject.Destroy(manager.SceneObject);
        var next = NewManager();
        Assert.True(next.Exists(2));
        var routine = next.LoadGeneralDataRoutine(2);
        // Steps the coroutine to its end by hand; LoadGeneralData is asked only after that.
        while (routine.MoveNext()) { }
        Assert.True(next.LoadGeneralData());

        using (new EngineHost()) Assert.Empty(SaveManager2.InMemoryBlobNames);
    }

    [Fact]
    public void Only_save_blob_names_go_into_the_session_store()
    {
        SaveManager2.InMemoryWrite("notes", [1, 2]);
        Assert.Empty(SaveManager2.InMemoryBlobNames);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'notes' is not a save blob name"));
        var written = Await(SaveManager2.sessionStore.WritePlayerBlob("../notes", new BlobContainer([1])));
        Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid, written.Error!.code);
    }

    private static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the store did not answer");
        return task.Result;
    }

    [Fact]
    public void A_waited_scene_write_can_be_made_to_hold_its_flag_for_some_frames()
    {
        var manager = NewManager();
        manager.write_frames = 3;
        manager.SaveSceneData(4, waitForEnd: true);
        Assert.True(SaveManager2.InMemoryHas("TavorineSavedData2_scene4"));
        var held = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // Sampled before each frame: with write_frames 3, samples 0 to 2 see the flag held and
            // sample 3, taken after three frames, sees it cleared.
            held.Add(SaveManager2.savingCloudFile);
            Frame();
        }
        Assert.Equal(new[] { true, true, true, false }, held);
    }
}
