/*
 * Runs save and quit from an already paused game in slot 2 and checks when the save happens, when
 * it is skipped and when the quit has to wait. The constructor plays, picks the slot and pauses,
 * so each test starts on the pause page. Saves are looked up in the in-memory store, and a
 * finished quit shows as the boot scene being loaded.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>Save and quit from the pause page, and Back where there is nothing to go back from.</summary>
public class SaveQuitTests : MenuTest
{
    public SaveQuitTests()
    {
        PlayGame();
        Master.current_slot_index = 2;
        Menus.Pause();
        Frame();
    }

    private bool Restarted() => SceneFlow.IsLoaded("scenes/boot.json");

    [Fact]
    public void Save_and_quit_saves_the_slot_and_restarts_without_the_logos()
    {
        // Set to a path beforehand so that the null check at the end proves the quit cleared it.
        Area.loaded_scenery_scene_path = "scenes/scenery/hills.json";
        Page<PauseMenu>().OnClick_SaveQuit();
        // Checked before any frame is stepped: the save has reached the store by the time the
        // click returns.
        Assert.True(SaveManager2.InMemoryHas(SaveBlobNames.General(2)));
        Assert.True(Host.StepUntil(Restarted, 30));

        Assert.True(SplashIntro.ignore_next);
        Assert.False(MenuController.onPause);
        Assert.Null(Area.loaded_scenery_scene_path);
    }

    [Fact]
    public void A_saving_block_in_the_heros_area_skips_the_save_but_still_quits()
    {
        var block = new SceneObject("No Saving Here");
        Grid.Area.saving_block = block.Transform;
        Page<PauseMenu>().OnClick_SaveQuit();
        Assert.True(Host.StepUntil(Restarted, 30));
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.General(2)));
    }

    [Fact]
    public void A_save_conflict_holds_the_quit_until_the_player_has_answered()
    {
        // A non-empty conflict id stands for a question the player has not answered. The pause
        // page closes, yet 20 frames pass without a restart; emptying the id lets the same quit go
        // on with no second click.
        Saves.conflictedSlotId = SaveBlobNames.General(2);
        Page<PauseMenu>().OnClick_SaveQuit();
        Frames(20);
        Assert.False(Restarted());
        Assert.False(Menus.pause_menu!.ActiveSelf);

        Saves.conflictedSlotId = "";
        Assert.True(Host.StepUntil(Restarted, 30));
    }

    [Fact]
    public void Back_on_nothing_or_on_an_object_that_is_no_page_only_plays_the_confirm_sound()
    {
        var stray = new SceneObject("Stray");
        foreach (var current in new[] { null, stray })
        {
            Menus.current = current;
            // Counted anew in each pass, because the sound of the first pass is still in the list
            // during the second.
            int before = OneShots().Count(s => s == "event:/SFX/confirm_sfx");
            Menus.Back();
            Assert.Equal(before + 1, OneShots().Count(s => s == "event:/SFX/confirm_sfx"));
            Assert.True(MenuController.onPause);
            Assert.True(Menus.pause_menu!.ActiveSelf);
        }
    }
}
