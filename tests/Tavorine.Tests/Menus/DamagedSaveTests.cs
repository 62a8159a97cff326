using System.Text;
using Engine.Core;
using Tavorine.Persistence;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>
/// A slot whose save does not read: its bytes are copied aside before anything can overwrite them, the slot page
/// says "This save could not be read" and offers Delete, and no new game starts over it.
/// </summary>
[Collection(ProcessWide.Name)]
public class DamagedSaveTests : MenuTest
{
    private static readonly string General1 = SaveBlobNames.General(1);
    private static readonly string Scene1 = SaveBlobNames.Scene(1, 2);

    public static TheoryData<string, string, byte[]> Damaged => new()
    {
        // kind, blob, bytes
        { "empty", General1, Array.Empty<byte>() },
        { "truncated", General1, Encoding.UTF8.GetBytes("{\"dialogue_system_saved_data\":\"x\",\"last_saved_sc") },
        { "random bytes", General1, new byte[] { 0x8f, 0x00, 0xff, 0x13, 0x7b, 0xc3, 0x28, 0x22 } },
        { "wrong shape", General1, Encoding.UTF8.GetBytes("[{\"last_saved_scene\":2}]") },
        { "wrong type", General1, Encoding.UTF8.GetBytes("{\"last_saved_scene\":\"two\"}") },
        { "NaN", General1, Encoding.UTF8.GetBytes("{\"last_saved_scene\":2,\"yorna_pos_x\":NaN}") },
        { "a coordinate of 1e30", General1, Encoding.UTF8.GetBytes("{\"last_saved_scene\":2,\"yorna_pos_x\":1e30}") },
        { "a hat that does not exist", General1, Encoding.UTF8.GetBytes("{\"last_saved_scene\":2,\"yorna_has_hat\":7}") },
        { "a negative step count", General1, Encoding.UTF8.GetBytes("{\"last_saved_scene\":2,\"step_count\":-4}") },
        { "a scene record with a box at 1e30", Scene1, Encoding.UTF8.GetBytes("{\"all_objects_list\":[{\"uniqueId\":\"box_a\",\"pos_x\":1e30}]}") },
        { "a scene record newer than its save", Scene1, Encoding.UTF8.GetBytes("{\"all_objects_list\":[],\"save_generation\":9}") },
        { "larger than any save", General1, Encoding.UTF8.GetBytes("{\"dialogue_system_saved_data\":\"" + new string('a', 17 * 1024 * 1024) + "\"}") },
    };

    private static string Show(SlotsMenu page) => string.Join(" ", Enumerable.Range(0, 3).Select(i =>
        (page.new_game_slots[i]!.ActiveSelf ? "N" : "") + (page.continue_slots[i]!.ActiveSelf ? "C" : "")
        + (page.unreadable_slots[i] is { ActiveSelf: true } ? "!" : "") + (page.clear_slots[i]!.ActiveSelf ? "D" : "")));

    private SlotsMenu OpenSlots()
    {
        ClickOn(Obj("Title Page/Panel/Play"));
        Frames(2);
        return Page<SlotsMenu>();
    }

    [Theory]
    [MemberData(nameof(Damaged), DisableDiscoveryEnumeration = true)] // one row is 17 MB: listed by name, built when run
    public void A_save_that_does_not_read_is_kept_aside_told_on_the_slot_page_and_can_only_be_deleted(string kind, string blob, byte[] bytes)
    {
        var general = new SaveManager2.GeneralData { last_saved_scene = 2, save_generation = 3 }.ToUtf8Bytes();
        SaveManager2.InMemoryWrite(General1, blob == General1 ? bytes : general);
        if (blob == Scene1) SaveManager2.InMemoryWrite(Scene1, bytes);
        SaveManager2.InMemoryWrite(SaveBlobNames.General(2), general);

        var page = OpenSlots();

        Assert.Equal("!D CD N", Show(page));
        Assert.Equal(SlotsMenu.UnreadableText, page.unreadable_slots[0]!.GetComponent<Engine.UI.UIText>()!.Text);
        // copied aside, byte for byte, before anything could write over it; the log names the blob and the copy
        var copy = Assert.Single(SaveManager2.sessionStore.KeptNames);
        Assert.StartsWith(blob + ".damaged-", copy);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(blob) && e.Message.Contains("a copy is kept as " + copy));

        // Continue is not offered, and asked for anyway it starts nothing
        page.Continue(1);
        Frames(5);
        Assert.False(Master.game_started);
        Assert.DoesNotContain("--[1]--> GLOBAL LOAD STARTS", LogSink.Messages());
        Assert.Equal(bytes, SaveManager2.InMemoryRead(blob));

        // the player deletes it: the slot is free, the copy stays
        page.Delete(1);
        Frames(2);
        page.ConfirmDelete();
        Frames(2);
        Assert.Equal("N CD N", Show(page));
        Assert.False(SaveManager2.InMemoryHas(blob));
        Assert.Single(SaveManager2.sessionStore.KeptNames);
        _ = kind;
    }

    [Fact]
    public void A_damaged_save_seen_again_is_not_copied_again()
    {
        SaveManager2.InMemoryWrite(General1, Encoding.UTF8.GetBytes("{\"last_saved_scene\":2,"));
        OpenSlots();
        Tap(Engine.Input.Key.Escape);
        OpenSlots();
        Assert.Single(SaveManager2.sessionStore.KeptNames);
    }
}
