/*
 * Checks that the old binary save format survives a write and a read, that damaged bytes are
 * refused with a reason, and that SaveManager treats its files accordingly. LegacySaveFile turns a
 * GameSavedData into bytes and back, so a test builds or corrupts a byte array, puts it where a
 * SaveManager looks for its file, and then calls the manager and inspects the disk and the log.
 * xUnit creates a new instance for each test case, so each case works in its own temporary folder,
 * while the DevelopmentBuild switch is static and has to be put back.
 */
using System.Text;
using Engine.Core;
using Engine.Input;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;
using static Tavorine.Persistence.SaveManager;

namespace Tavorine.Tests.Persistence;

/// <summary>The old local save files: read by our own reader of their two records only, written in the same layout.</summary>
[Collection(ProcessWide.Name)]
public class LegacySaveTests : GridTest
{
    private readonly string _dir = Directory.CreateTempSubdirectory("legacy-saves").FullName;

    /// <summary>
    /// The switch is reset first because it is static and would carry over into later tests; the
    /// folder goes with everything the manager wrote into it.
    /// </summary>
    public override void Dispose()
    {
        SaveManager.DevelopmentBuild = false;
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    /// <summary>
    /// The values cover the awkward parts of the layout: a negative float, a null string, fields
    /// left at their defaults, and text whose UTF-8 length differs from its character count (é
    /// takes two bytes, ✓ three). A fresh object is built on each call, so comparing with a second
    /// Sample() cannot succeed merely by reference.
    /// </summary>
    private static GameSavedData Sample() => new()
    {
        dialogue_system_saved_data = "{\"vars\":{\"met\":true}} é ✓",
        last_saved_scene = 3,
        task_states = [1, 0, 1],
        yorna_pos_x = 4.5f,
        yorna_pos_y = -2f,
        all_objects_list =
        [
            new GameSavedData.ObjectData1 { sceneIndex = 3, uniqueId = "box_a", generalData = "True;0;none;", is_active = true, pos_x = 1, pos_y = -1, euler_z = 90 },
            new GameSavedData.ObjectData1 { sceneIndex = 3, uniqueId = "box_b", generalData = null, is_active = false, pos_x = 2.25f },
        ],
    };

    /// <summary>
    /// Version and folder are set before Init, and both end up in the file path: "0.9" gives
    /// TavorineDemoSavedData(0.9).dat. The folder needs its trailing slash because the name is
    /// appended directly.
    /// </summary>
    private SaveManager Manager(string version = "0.9")
    {
        var m = new SceneObject("Legacy").AddComponent<SaveManager>();
        m.version = version;
        m.data_path = _dir + "/";
        m.Init();
        return m;
    }

    [Fact]
    public void A_record_reads_back_as_it_was_written()
    {
        var back = LegacySaveFile.Read(LegacySaveFile.Write(Sample()), "f.dat");
        Assert.Equal(Sample().dialogue_system_saved_data, back.dialogue_system_saved_data);
        Assert.Equal((3, 4.5f, -2f), (back.last_saved_scene, back.yorna_pos_x, back.yorna_pos_y));
        Assert.Equal(new[] { 1, 0, 1 }, back.task_states);
        Assert.Equal(Sample().all_objects_list, back.all_objects_list);

        // A record with nothing set must come back with nulls, not with an empty string or empty
        // arrays.
        var empty = LegacySaveFile.Read(LegacySaveFile.Write(new GameSavedData()), "e.dat");
        Assert.Null(empty.dialogue_system_saved_data);
        Assert.Null(empty.task_states);
        Assert.Null(empty.all_objects_list);
    }

    /// <summary>
    /// Pairs a fragment of the expected error message with the bytes that cause it. The edits rely
    /// on the layout Write produces: the first record's kind byte follows 17 header bytes, hence
    /// the slice good[..17] before the 21.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        var good = LegacySaveFile.Write(Sample());
        var foreign = Encoding.UTF8.GetBytes(LegacySaveFile.RecordName);
        var data = new TheoryData<string, byte[]>
        {
            { "it does not start with the format's header", Encoding.UTF8.GetBytes("{\"last_saved_scene\":2}") },
            { "it ends in the middle of a record", good[..(good.Length / 2)] },
            { "it ends in the middle of a record", [] },
            // a method call record, as a crafted file would carry
            { "a record of kind 21", [.. good[..17], 21, 0, 0, 0, 0] },
        };
        // the same file naming a type of the runtime instead of the saved game
        int at = IndexOf(good, foreign);
        var swapped = good.ToArray();
        // Overwrites the name in place, 23 bytes here and the 24th on the next line, so the file
        // keeps its length and whatever follows stays at its offset.
        Encoding.UTF8.GetBytes("System.Diagnostics.Proc").CopyTo(swapped, at);
        swapped[at + 23] = (byte)'e';
        data.Add("which is no record of a save", swapped);
        // an array that claims more entries than any save
        var huge = good.ToArray();
        // The entry count starts five bytes after the array's kind byte, 15. The search takes the
        // last byte of that value in the whole file, so a change to Sample that puts another 15
        // further back would make the patch land elsewhere.
        int arr = Array.LastIndexOf(huge, (byte)15);
        BitConverter.GetBytes(int.MaxValue).CopyTo(huge, arr + 5);
        data.Add("an array of 2147483647 entries", huge);
        return data;
    }

    /// <summary>
    /// Returns the first match. The bound keeps the slice inside the array: with 5 bytes and a
    /// needle of 3, i runs from 0 to 2. A missing needle throws, so a changed layout stops the test
    /// data from being built instead of patching a wrong place.
    /// </summary>
    private static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_an_error_naming_it_and_is_left_as_it_is(string why, byte[] bytes)
    {
        var e = Assert.Throws<LegacySaveException>(() => LegacySaveFile.Read(bytes, "/saves/x.dat"));
        Assert.Contains("/saves/x.dat", e.Message, StringComparison.Ordinal);
        Assert.Contains(why, e.Message, StringComparison.Ordinal);

        // The same bytes now go through the manager, which must turn the exception into a false
        // result and a logged error, report scene -1 and leave the file byte for byte as it was.
        var m = Manager();
        File.WriteAllBytes(m.GeneralFile, bytes);
        Assert.False(m.Load());
        Assert.Equal(-1, m.GetSavedSceneIndex());
        Assert.Equal(bytes, File.ReadAllBytes(m.GeneralFile));
        Assert.Contains(LogSink.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(m.GeneralFile, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both rows store a finished task, so the scene 0 row also proves that a rejected file changes
    /// no task: Load gives false, the index is -1 and has_been_completed stays false.
    /// </summary>
    [Theory]
    [InlineData(0, false, -1)]
    [InlineData(3, true, 3)]
    public void A_general_file_of_scene_0_is_no_saved_game(int scene, bool loads, int index)
    {
        var m = Manager();
        var task = new TaskSO();
        m.all_tasks = [task];
        File.WriteAllBytes(m.GeneralFile, LegacySaveFile.Write(new GameSavedData { last_saved_scene = scene, task_states = [1] }));

        Assert.Equal(loads, m.Load());
        Assert.Equal(index, m.GetSavedSceneIndex());
        Assert.Equal(loads, task.has_been_completed);
        Assert.Equal(_dir + "/TavorineDemoSavedData(0.9).dat", m.GeneralFile);
    }

    [Fact]
    public void Delete_keeps_the_global_file()
    {
        var m = Manager();
        foreach (var f in new[] { m.GeneralFile, m.GlobalFile, m.SceneFile(1) }) File.WriteAllBytes(f, LegacySaveFile.Write(Sample()));

        m.Delete();

        Assert.False(File.Exists(m.GeneralFile));
        Assert.False(File.Exists(m.SceneFile(1)));
        Assert.True(File.Exists(m.GlobalFile));
        Assert.Contains(LogSink.Entries, l => l.Message == "SAVED DATA DELETED!");
    }

    [Fact]
    public void A_global_save_with_todays_savers_is_refused_with_a_line_and_writes_nothing()
    {
        // A single object with an id and a GameObjectSaver is enough for GlobalSave to refuse; it
        // must do so before a file appears.
        var crate = new SceneObject("Crate");
        crate.AddComponent<UniqueID>().uniqueId = "crate";
        crate.AddComponent<GameObjectSaver>();
        var m = Manager();

        m.GlobalSave();

        Assert.False(File.Exists(m.GlobalFile));
        Assert.Contains(LogSink.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("Old local save not written:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_development_keys_log_and_act_only_in_development_builds(bool development)
    {
        SaveManager.DevelopmentBuild = development;
        var m = Manager();
        File.WriteAllBytes(m.GeneralFile, LegacySaveFile.Write(Sample()));
        var keys = new ScriptedInput(Host.GetSystem<InputSystem>());
        // O is pressed while Shift is still held, and the six frames outlast the script's three
        // waits. Deletion shows in both the log line and the missing file.
        keys.KeyDown(Key.LeftShift).Wait(1).Press(Key.O).Wait(2).KeyUp(Key.LeftShift);
        Frames(6);

        Assert.Equal(development, LogSink.Entries.Any(l => l.Message == "DELETING MANUALLY"));
        Assert.Equal(!development, File.Exists(m.GeneralFile));
    }
}
