/*
 * Exercises the game master on a one-row test grid, with volumes, menus and texts made by hand
 * around it. Master builds the grid and runs one frame, and the start-up work under test happens
 * in that frame, so a volume or menu must exist before Master is called. The review tests read the
 * list of requests kept by the master's review manager. Localization is shared static state, which
 * Dispose clears after each test.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Menus;

/// <summary>The game master's settings helpers: brightness, language, and the store review a conversation asks for.</summary>
public class GameMasterSettingsTests : GridTest
{
    private PostProcessVolume Volume(bool colourAdjust)
    {
        var v = new SceneObject("Volume") { Tag = PostProcessVolume.VolumeTag }.AddComponent<PostProcessVolume>();
        v.ColorAdjustEnabled = colourAdjust;
        return v;
    }

    private GameMasterManager Master(GameMasterManager.build_type build = GameMasterManager.build_type.full_game, SceneObject? fastTravel = null)
    {
        var grid = new TestGrid().AddArea("Area", new[] { ".H." });
        grid.Activate();
        // Build type and menu are assigned before the frame below, which is when the master acts
        // on them.
        grid.Master.current_build_type = build;
        grid.Master.fast_travel_menu = fastTravel;
        Frame();
        return grid.Master;
    }

    [Fact]
    public void At_its_first_frame_the_brightness_volume_is_found_and_given_the_stored_brightness()
    {
        var volume = Volume(colourAdjust: true);
        var master = Master();
        Assert.Same(volume, master.brightnessSetting);
        Assert.Equal(1f, volume.PostExposure);

        GameMasterManager.SetBrightness(-0.5f);
        Assert.Equal((-0.5f, -0.5f), (master.brightness, volume.PostExposure));
    }

    [Fact]
    public void Without_a_colour_adjustment_the_brightness_is_still_stored()
    {
        // The volume carries the right tag but has its colour adjustment off, so the master does
        // not adopt it and its exposure stays at 0.
        var volume = Volume(colourAdjust: false);
        var master = Master();
        Assert.Null(master.brightnessSetting);

        // Stored brightness is held between -1 and 1: 2 becomes 1 and -3 becomes -1.
        GameMasterManager.SetBrightness(2f);
        Assert.Equal(1f, master.brightness);
        GameMasterManager.SetBrightness(-3f);
        Assert.Equal(-1f, master.brightness);
        Assert.Equal(0f, volume.PostExposure);
    }

    [Theory]
    [InlineData(GameMasterManager.build_type.trailer, true)]
    [InlineData(GameMasterManager.build_type.full_game, false)]
    [InlineData(GameMasterManager.build_type.demo, false)]
    public void Only_a_trailer_build_shows_its_fast_travel_menu_at_start(GameMasterManager.build_type build, bool shown)
    {
        var menu = new SceneObject("Fast Travel Menu");
        // Starts switched off, so finding it active afterwards can only come from the master's
        // start.
        menu.SetActive(false);
        Master(build, menu);
        Assert.Equal(shown, menu.ActiveSelf);
    }

    /// <summary>
    /// Overrides nothing and is private to this class, so the master can reach UpdateLanguage only
    /// by its name. The counter shows that it is called once per change.
    /// </summary>
    private sealed class QuestLogProbe : Component
    {
        public int Updates;
        public void UpdateLanguage() => Updates++;
    }

    [Fact]
    public void A_language_change_reaches_tagged_texts_switched_off_ones_too_and_the_quest_log()
    {
        Localization.Clear();
        Localization.Add(LocalizationTable.Parse("""
            { "languages": ["", "fr"], "fields": { "quest.title": { "": "Quests", "fr": "Quêtes" }, "menu.play": { "": "Play", "fr": "Jouer" } } }
            """, "localization/test.json"));
        var master = Master();
        var dialogue = new SceneObject("Dialogue");
        dialogue.AddComponent<DialogueMainHandler>();
        var probe = dialogue.AddComponent<QuestLogProbe>();

        // The object's name doubles as the localization field to look up, as with quest.title, and
        // the tag decides whether the master considers the text at all.
        UIText Text(string name, string tag, bool active, string text)
        {
            var o = new SceneObject(name) { Tag = tag };
            var t = o.AddComponent<UIText>();
            t.Text = text;
            o.SetActive(active);
            return t;
        }
        var shown = Text("quest.title", GameMasterManager.LocalizeTag, true, "Quests");
        var hidden = Text("menu.play", GameMasterManager.LocalizeTag, false, "Play");
        var untagged = Text("quest.title", "Untagged", true, "Quests");
        var unknown = Text("Not A Field", GameMasterManager.LocalizeTag, true, "kept");
        var label = new SceneObject("Label").AddComponent<UIText>();
        // This text has no tag and its object's name is no field; it is translated through the
        // Field of its LocalizedText instead.
        label.SceneObject.AddComponent<LocalizedText>().Field = "menu.play";

        master.UpdateLanguage("fr");

        Assert.Equal("fr", Localization.Language);
        Assert.Equal(("Quêtes", "Jouer"), (shown.Text, hidden.Text));
        // Without the tag a text keeps its wording even though its name is a known field, and a
        // tagged text whose name is no field is left as it was, not blanked.
        Assert.Equal(("Quests", "kept"), (untagged.Text, unknown.Text));
        Assert.Equal("Jouer", label.Text);
        Assert.Equal(1, probe.Updates);
    }

    public override void Dispose()
    {
        Localization.Clear(); // the next host reads the game's own tables again
        base.Dispose();
    }

    [Fact]
    public void A_review_asked_for_by_a_conversation_is_requested_then_launched_once()
    {
        var master = Master();
        master.StartGoogleReviewManagerRequestRoutine();
        // The request and the launch are separate steps of a routine, so it needs several frames
        // to finish.
        Frames(3);

        Assert.Equal(new[] { "request", "launch" }, master.reviewManager.Requests);
        Assert.False(master.dialogueTriggeredReview);
        Assert.Null(master.playReviewInfo);
        // Further frames must add nothing: the count stays at the one request and one launch.
        Frames(5);
        Assert.Equal(2, master.reviewManager.Requests.Count);
    }

    [Fact]
    public void A_failed_review_request_launches_nothing_and_keeps_the_request_flag()
    {
        var master = Master();
        master.reviewManager.FailRequests = true;
        master.StartGoogleReviewManagerRequestRoutine();
        Frames(3);
        Assert.Equal(new[] { "request" }, master.reviewManager.Requests);
        // The flag stays set after a failure, and it must not block a second attempt. The request
        // list keeps growing, so the retry below ends with request, request, launch.
        Assert.True(master.dialogueTriggeredReview);

        master.reviewManager.FailRequests = false;
        master.StartGoogleReviewManagerRequestRoutine();
        Frames(3);
        Assert.Equal(new[] { "request", "request", "launch" }, master.reviewManager.Requests);
    }

    [Fact]
    public void The_wishlist_button_asks_the_store_for_the_game_page()
    {
        var master = Master();
        master.WishlistButton();
        Assert.Equal(new[] { "store page" }, master.reviewManager.Requests);
    }
}
