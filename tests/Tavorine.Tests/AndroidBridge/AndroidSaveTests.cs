/*
 * Runs the save manager on the Android blob store, with a fake Java runtime supplying the answers.
 * The constructor registers an AndroidSdk over that runtime, so both the manager and the Blobs
 * helper go through OrbaluxGamesSdk.Instance to the same stored data. A test can then override one
 * Java method, exercise the manager, clear the override and look at what is really stored.
 */
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Development.FakeJava;
using Tavorine.Tests.Persistence;

namespace Tavorine.Tests.AndroidBridge;

/// <summary>The save manager on the Android path: what the fake Java layer answers decides, and a bad answer loses nothing.</summary>
[Collection(ProcessWide.Name)]
public class AndroidSaveTests : SaveManagerTest
{
    /// <summary>
    /// The blob name of slot 2, which the load and delete calls below address by number.
    /// </summary>
    private const string General2 = "TavorineSavedData2_general";
    private const string GeneralJson = "{\"dialogue_system_saved_data\":\"story\",\"last_saved_scene\":2,\"yorna_pos_x\":1,\"yorna_pos_y\":-1}";
    private readonly FakeJavaRuntime _java = new();

    public AndroidSaveTests()
    {
        SdkProvider.ResetForTests();
        SdkProvider.UsePlatform(() => new AndroidSdk(_java));
    }

    /// <summary>
    /// Also asserts the type, so a test cannot pass on some other platform's store.
    /// </summary>
    private AndroidBlobStore Blobs => Assert.IsType<AndroidBlobStore>(OrbaluxGamesSdk.Instance.BlobStoreApi);

    private static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the platform call did not complete");
        return task.Result;
    }

    /// <summary>
    /// Gives the stored text, or null when the read fails. It goes through readBlob itself, so an
    /// override of that method must be cleared first.
    /// </summary>
    private string? Stored(string name)
    {
        var r = Await(Blobs.ReadPlayerBlob(name));
        return r.Error == null ? System.Text.Encoding.UTF8.GetString(r.Data.BlobContainer!.Blob!) : null;
    }

    private static void Run(System.Collections.IEnumerator routine)
    {
        // Steps the routine by hand without waiting between steps. The 1000th step fails the test,
        // so an endless routine cannot hang it.
        int guard = 0;
        while (routine.MoveNext()) Assert.True(++guard < 1000, "the routine did not end");
    }

    [Theory]
    [InlineData("4.5.6-test", "Platform SDK 4.5.6-test")]
    // a Java layer that names no version leaves the line empty rather than showing "unversioned" to the player
    [InlineData(null, "")]
    [InlineData("unversioned", "")]
    public void The_pause_page_version_line_names_the_Java_layer_s_version(string? reported, string shown)
    {
        _java.SdkVersion = reported!;
        var o = new Engine.Core.SceneObject("Version");
        // The object stays inactive until the text and the version line are both in place.
        o.SetActive(false);
        var text = o.AddComponent<Engine.UI.UIText>();
        // A leftover text makes the empty cases meaningful: the line has to be cleared, not merely
        // left alone.
        text.Text = "stale";
        o.AddComponent<Tavorine.Platform.PlatformVersionLine>();
        o.SetActive(true);
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void A_malformed_read_answer_is_an_error_and_the_slot_is_kept()
    {
        Assert.Null(Await(Blobs.WritePlayerBlob(General2, new BlobContainer(System.Text.Encoding.UTF8.GetBytes(GeneralJson)))).Error);
        State.Slot = 2;
        var manager = NewManager(wait: 2f);
        // From here each read succeeds but holds neither a conflict nor a blob, which the bridge
        // reports as an error.
        _java.Answer("readBlob", a =>
        {
            _java.Deliver(a[^1], "onResult", () => FakeJava.Result(FakeJava.Object("ReadBlobResult", ("conflict", null), ("blobContainer", null))));
            return null;
        });

        Run(manager.LoadGeneralDataRoutine(2));
        // With the load failed, deleting, saving and quitting are all tried next. None of them may
        // touch the stored slot.
        Assert.False(manager.LoadGeneralData());
        manager.DeleteSavedData(2);
        manager.ImmediateSave(true);
        manager.QuitSave();
        Settle();
        Assert.True(_java.WaitForDeliveries(TimeSpan.FromSeconds(10)));

        // Must come before Stored, which would otherwise get the malformed answer and return null.
        _java.ClearAnswer("readBlob");
        Assert.Equal(GeneralJson, Stored(General2));
        Assert.Contains(LogSink.Messages(), m => m.Contains("readBlob answered with a malformed result", StringComparison.Ordinal));

        // once the answers are sound again the slot continues
        manager.conflictedSlotId = "";
        Run(manager.LoadGeneralDataRoutine(2));
        Assert.True(manager.LoadGeneralData());
        Assert.Equal("story", manager.general_data!.dialogue_system_saved_data);
    }
}
