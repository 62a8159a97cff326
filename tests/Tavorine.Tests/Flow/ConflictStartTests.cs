using System.Numerics;
using Orbalux.Games;
using Tavorine.Persistence;
using Tavorine.Tests.Persistence;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Flow;

/// <summary>Continue of a slot whose two copies disagree: the start waits for the player's choice and goes on from it.</summary>
[Collection(ProcessWide.Name)]
public class ConflictStartTests : FlowTest
{
    private readonly FakeBlobStore _store = new();

    public ConflictStartTests() => TestPlatform.Install(_store);

    private static string GeneralAt(int scene, Vector3 hero) => Encoding(new GeneralData
    {
        dialogue_system_saved_data = "{}", last_saved_scene = scene, yorna_pos_x = hero.X, yorna_pos_y = hero.Y,
    });

    private static string Encoding(GeneralData record) => System.Text.Encoding.UTF8.GetString(record.ToUtf8Bytes());

    [Fact]
    public void The_start_waits_on_the_menu_and_goes_on_with_the_cloud_copy_then_forgets_the_answer()
    {
        _store.Put(SaveBlobNames.General(1), GeneralAt(Valley, new Vector3(1, -2, 0)));
        _store.PutRemote(SaveBlobNames.General(1), GeneralAt(Lake, new Vector3(43, -21, 0)));
        LoadMain();

        RunUntil(() => Saves.ConflictMenuShown, 120);
        Frames(30);
        // nothing of the slot is loaded while the player has not chosen
        Assert.False(Master.game_started);
        Assert.Equal(new[] { "scenes/main.json" }, LoadedPaths());
        Assert.Equal(SaveBlobNames.General(1), Saves.conflictedSlotId);

        Saves.conflict_cloud_button!.Click.Invoke();
        Assert.Equal(CloudConflictChoice.Remote, Saves.currentConflictChoice);
        RunUntilPlaying();

        Assert.Contains(LakePath, LoadedPaths());
        Assert.Same(Cell(43, -21), Hero.mySlot);
        Assert.False(Saves.ConflictMenuShown);
        // the end of applying the loaded game is a reset point
        Assert.Equal(CloudConflictChoice.None, Saves.currentConflictChoice);
        Assert.Contains($"resolve {SaveBlobNames.General(1)} KeepRemote", _store.Calls);
    }

    public override void Dispose()
    {
        SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        base.Dispose();
        SdkProvider.ResetForTests();
    }
}
