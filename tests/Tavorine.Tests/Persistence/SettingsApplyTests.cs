/*
 * Applies hand-made ConfigData records through GameSaveState.ApplySettings and checks what changes
 * in the scene. The volume, the game master and the label are created first and given a frame,
 * since ApplySettings is handed only the record and has to find them itself. No save file is read,
 * and the actions argument is null throughout.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Persistence;

/// <summary>A settings record that loads reaches the screen and the texts, not only the game master's fields.</summary>
public class SettingsApplyTests : GridTest
{
    [Fact]
    public void A_loaded_record_sets_the_brightness_volume_and_switches_localized_texts()
    {
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        volume.ColorAdjustEnabled = true;
        var master = new SceneObject("Master").AddComponent<GameMasterManager>();
        // The label starts as "Play", so "Jouer" shows that the record's language "fr" reached a
        // text already in the scene.
        var label = new SceneObject("menu.play") { Tag = GameMasterManager.LocalizeTag }.AddComponent<UIText>();
        label.Text = "Play";
        Frame();

        var record = new SaveManager2.ConfigData { brightness = 0.4f, language = "fr", lastUsedSlotIndex = -1, master_volume = 1, music_volume = 1, sfx_volume = 1 };
        new GameSaveState().ApplySettings(record, actions: null);

        Assert.Equal(0.4f, master.brightness);
        Assert.Equal(0.4f, volume.PostExposure);
        Assert.Equal("Jouer", label.Text);
    }

    /// <summary>
    /// The slot starts at -1: a record with 0 or -1 leaves it there, so 0 counts as no slot too,
    /// while 2 replaces it.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    [InlineData(2, 2)]
    public void A_record_that_names_no_slot_leaves_the_slot_of_a_game_already_playing(int lastSlot, int expected)
    {
        var master = new SceneObject("Master").AddComponent<GameMasterManager>();
        master.current_slot_index = -1;
        Frame();

        var record = new SaveManager2.ConfigData { lastUsedSlotIndex = lastSlot, master_volume = 1, music_volume = 1, sfx_volume = 1 };
        new GameSaveState().ApplySettings(record, actions: null);

        Assert.Equal(expected, master.current_slot_index);
    }
}
