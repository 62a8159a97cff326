/*
 * Checks what remains in the store and on disk after a save manager is destroyed or told to delete
 * its settings. One test fills the store for two slots, destroys the manager and runs a frame
 * before looking at what is left. The other works in a temporary folder that it removes even when
 * an assertion fails.
 */
using Engine.Core;
using Tavorine.Persistence;

namespace Tavorine.Tests.Persistence;

/// <summary>What the save manager does as it goes: the throw-away slot's blobs, the old local settings file.</summary>
[Collection(ProcessWide.Name)]
public class SaveTeardownTests : SaveManagerTest
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_throw_away_slot_goes_with_its_manager_and_the_story_is_left_alone_when_the_program_quits(bool quitting, int storyResets)
    {
        Store.Put("TavorineSavedData-1_general", "{\"last_saved_scene\":2}");
        Store.Put("TavorineSavedData-1_scene2", "{\"all_objects_list\":[]}");
        Store.Put("TavorineSavedData1_general", "{\"last_saved_scene\":2}");
        // Slot -1 is the throw-away one. Its two blobs must go in both cases, while slot 1's blob
        // stays; quitting changes just the count of dialogue resets, from 1 to 0.
        State.Slot = -1;
        var manager = NewManager();
        if (quitting) AppState.RequestQuit();

        SceneObject.Destroy(manager.SceneObject);
        Frame();

        Assert.Equal(["TavorineSavedData1_general"], Store.Names);
        Assert.Equal(storyResets, State.DialogueResets);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void The_old_local_settings_file_is_deleted_from_the_data_folder_never_from_the_root(string trailing)
    {
        var dir = Directory.CreateTempSubdirectory("config-file").FullName;
        try
        {
            // The folder is given with and without a closing slash, and both must lead to the same
            // file.
            State.DataPath = dir + trailing;
            var manager = NewManager();
            manager.version = "1.2";
            var file = Path.Combine(dir, "TavorineConfig(1.2).dat");
            File.WriteAllText(file, "old");
            File.WriteAllText(Path.Combine(dir, "TavorineConfig(1.3).dat"), "other version");

            manager.DeleteConfigData();
            Assert.False(File.Exists(file));
            Assert.True(File.Exists(Path.Combine(dir, "TavorineConfig(1.3).dat")));
            Assert.Contains(LogSink.Entries, e => e.Message == "CONFIG DATA DELETED!");

            // nothing there: nothing happens, and nothing is said
            int lines = LogSink.Entries.Count;
            manager.DeleteConfigData();
            Assert.Equal(lines, LogSink.Entries.Count);
        }
        finally { Directory.Delete(dir, true); }
    }
}
