/*
 * Drives saves through a real DesktopBlobStore over a temporary folder whose disk can be told to
 * refuse, and checks what the player sees. The constructor starts a game in slot 2; a test then
 * calls Refuse, or installs a working store itself, before it saves or quits. Store writes finish
 * apart from the test's own steps, so tests wait for pending writes or step frames before they
 * assert. A quit is recognised by the boot scene being loaded.
 */
using Engine.Core;
using Engine.Scenes;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Persistence;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Persistence;
using Tavorine.Tests.PlatformSdk;

namespace Tavorine.Tests.Menus;

/// <summary>
/// Saves the disk refuses: nothing says "saved" before the store confirms, the player is told on screen, the
/// game goes on, and save and quit waits for the player's choice instead of going to the title.
/// </summary>
[Collection(ProcessWide.Name)]
public class SaveFailureTests : MenuTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tavorine-refused").FullName;
    private readonly FaultyFileSystem _disk = new();
    private readonly SaveNotice _notice;
    /// <summary>
    /// Must name the same slot the constructor makes current, because the file checks look for this
    /// blob on disk.
    /// </summary>
    private static readonly string General2 = SaveBlobNames.General(2);

    public SaveFailureTests()
    {
        _notice = new SceneObject("Save Notice").AddComponent<SaveNotice>();
        PlayGame();
        Master.current_slot_index = 2;
    }

    public override void Dispose()
    {
        // Pending writes are waited for first, since one still running could touch the folder
        // while it is being deleted. The installed platform is reset before the folder goes, so
        // that later tests don't meet a store over a deleted path.
        SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        base.Dispose();
        Orbalux.Games.SdkProvider.ResetForTests();
        if (File.Exists(_folder)) File.Delete(_folder);
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string> Refusals => new() { "read-only folder", "data folder is a file", "disk full" };

    // the store over the folder, with the refusal in place; the way it is mended after
    private Action Refuse(string how)
    {
        string blobs = Path.Combine(_folder, "blobs");
        switch (how)
        {
            case "read-only folder":
                // the tests may run as root, for whom a mode bit refuses nothing: the disk refuses instead
                _disk.FailWrite = new UnauthorizedAccessException($"Access to the path '{blobs}' is denied.");
                break;
            case "data folder is a file":
                Directory.CreateDirectory(_folder);
                File.WriteAllText(blobs, "not a folder");
                break;
            default:
                _disk.FailWrite = new IOException("No space left on device");
                // The write breaks off after 7 bytes instead of at the start, so a partly written
                // save is covered too.
                _disk.BytesBeforeFailing = 7;
                break;
        }
        TestPlatform.Install(new DesktopBlobStore(blobs, SaveBlobNames.IsSaveBlobName, _disk));
        return () =>
        {
            // The store holds this same disk object, so clearing the exception is enough and no
            // second install is needed. File.Exists is false for a folder, so only the blocking
            // file is deleted.
            _disk.FailWrite = null;
            if (File.Exists(blobs)) File.Delete(blobs);
        };
    }

    private bool Restarted() => SceneFlow.IsLoaded("scenes/boot.json");

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_save_is_told_and_nothing_says_saved(string how)
    {
        Refuse(how);
        Saves.SaveGeneralData();
        // Without this wait the check that nothing says "saved" could pass merely because the
        // store had not answered yet. The two frames then let the game show the answer.
        Assert.True(SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        Frames(2);

        Assert.DoesNotContain("GENERAL DATA SAVED!", LogSink.Messages());
        Assert.True(_notice.Showing);
        Assert.Contains("The game could not be saved: the disk refused the save", _notice.text!.Text);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("The game could not be saved") && e.Message.Contains("ErrorCommonDiskAccess"));
        Assert.True(Master.game_started); // the game goes on
        Assert.NotNull(Saves.lastSaveProblem);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Save_and_quit_that_cannot_save_stays_in_the_game_until_the_player_retries_or_quits(string how)
    {
        // The refusal has to be in place before the click, as save and quit starts its write from
        // there.
        var mend = Refuse(how);
        Menus.Pause();
        Frame();
        Page<PauseMenu>().OnClick_SaveQuit();
        Frames(5);

        var box = Menus.save_failed_box;
        Assert.NotNull(box);
        Assert.True(box!.SceneObject.ActiveSelf);
        Assert.Contains("The game could not be saved: the disk refused the save", box.message!.Text);
        Assert.False(Restarted());
        Assert.True(MenuController.onPause);
        // The retry button holds the selection, so a keyboard or pad player can answer without a
        // mouse.
        Assert.Same(box.retry_button!.SceneObject, UI.SelectedObject);

        // tried again while the disk still refuses: still here
        box.retry_button.Click.Invoke();
        Frames(5);
        Assert.False(Restarted());
        Assert.True(box.SceneObject.ActiveSelf);

        // once it takes writes again, the retry saves and quits
        mend();
        box.retry_button.Click.Invoke();
        Assert.True(Host.StepUntil(Restarted, 30));
        Assert.Contains("GENERAL DATA SAVED!", LogSink.Messages());
        // The log line alone would not prove a write, so the slot's file must also exist, in the
        // folder that the refusal may have blocked until now.
        Assert.True(File.Exists(Path.Combine(_folder, "blobs", General2 + DesktopBlobStore.FileExtension)));
    }

    [Fact]
    public void Quit_without_saving_goes_to_the_title_and_the_last_save_stays_whole()
    {
        // The disk starts out working here: a good save must exist before the refusal, or there
        // would be no bytes to compare afterwards.
        TestPlatform.Install(new DesktopBlobStore(Path.Combine(_folder, "blobs"), SaveBlobNames.IsSaveBlobName, _disk));
        Saves.ImmediateSave(false);
        Assert.True(SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        var file = Path.Combine(_folder, "blobs", General2 + DesktopBlobStore.FileExtension);
        var before = File.ReadAllBytes(file);
        _disk.FailWrite = new IOException("No space left on device");

        Menus.Pause();
        Frame();
        Page<PauseMenu>().OnClick_SaveQuit();
        Frames(3);
        Menus.save_failed_box!.quit_button!.Click.Invoke();
        Assert.True(Host.StepUntil(Restarted, 30));

        // Byte equality shows that the refused write neither cut short nor replaced the earlier
        // save.
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Contains(LogSink.Messages(), m => m.Contains("quits without saving"));
    }

    [Fact]
    public void Back_to_the_game_closes_the_box_and_the_game_stays_paused()
    {
        Refuse("disk full");
        Menus.Pause();
        Frame();
        Page<PauseMenu>().OnClick_SaveQuit();
        Frames(3);
        // Back closes only the box: the boot scene stays unloaded and the pause flag stays set, so
        // the player lands on the pause page again.
        Menus.save_failed_box!.back_button!.Click.Invoke();
        Frames(2);
        Assert.False(Menus.save_failed_box.SceneObject.ActiveSelf);
        Assert.False(Restarted());
        Assert.True(MenuController.onPause);
    }
}
