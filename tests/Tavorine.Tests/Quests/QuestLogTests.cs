/*
 * Tests the quest log from its rows at load to its announcements, its button and its save
 * requests. Build makes the scene, then quest changes go in through Book or an UpdateQuest helper.
 * The log gathers changes into a burst and, once it settles, shows either a title card or the
 * panel; RunAnnouncement waits for that to end. Tests that open the log by key first let the
 * set-up's own announcement finish, because the quest button acts differently while one is
 * running.
 */
using Engine.Core;
using Engine.Dialogue;
using Engine.Input;
using Engine.UI;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Story;

namespace Tavorine.Tests.Quests;

public sealed class QuestLogTests : QuestLogTest
{
    /// <summary>
    /// Joins the last announced changes in order, so one string comparison covers which changes
    /// were announced, their states and their sequence.
    /// </summary>
    private static string Announced(QuestManager log) => string.Join(", ", log.LastAnnounced.Select(c => c.ToString()));

    [Fact]
    public void At_load_active_quests_stand_on_top_in_story_order_with_their_entries_newest_first_and_done_ones_hidden()
    {
        Build();
        Book.SetState("Bring", QuestState.Active);
        for (int i = 1; i <= 3; i++) Book.SetEntryState("Bring", i, QuestState.Active);
        Book.SetState("Next", QuestState.Success);
        Book.SetEntryState("Next", 1, QuestState.Success);
        Book.SetState("Long", QuestState.Active);
        Book.SetEntryState("Long", 1, QuestState.Success);
        Book.SetEntryState("Long", 2, QuestState.Active);
        Seconds(1f); // the messages of the set-up are announced and gone
        // The rows made during the set-up are removed so that Init has to build the list from the
        // quest states alone. The children are copied to an array first because the loop destroys
        // them.
        foreach (var r in Log.quest_log_root!.Children.ToArray()) SceneObject.Destroy(r.SceneObject);
        Frame();

        Log.Init();

        // "Bring" and "Long" are active and come first, each followed by its entries with the
        // highest number on top. The finished entry of "Long" is hidden below its active one, and
        // the finished "Next" goes to the bottom with its entry.
        Assert.Equal(new[] { "Bring", "Bring|3", "Bring|2", "Bring|1", "Long", "Long|2", "(Long|1)", "(Next)", "(Next|1)" }, Rows());
        Assert.Equal("Bring the key", RowText("Bring"));
        Assert.Equal("Put it in the socket", RowText("Bring|2"));
        Assert.DoesNotContain("<s>", RowText("Long|1")); // nothing is struck at load
        // Two quests are active, "Bring" and "Long"; the finished "Next" is not counted.
        Assert.Equal(2, Log.last_check_active_count);
    }

    [Fact]
    public void A_single_new_quest_shows_the_title_card_for_its_time_without_the_panel()
    {
        Build();
        var u = new SceneObject("Giver").AddComponent<UpdateQuest>();
        u.quest = "Bring";
        u.ToActive();
        Assert.Equal(QuestState.Active, Book.GetState("Bring")); // grantable is turned active at once
        Settle();

        Assert.True(TitleCard.ActiveSelf);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal("Bring the key", TitleCard.GetComponentInChildren<UIText>()!.Text);
        float shown = RunAnnouncement();
        // The title "Bring the key" has 13 characters, so 0.1 x 13 = 1.3 and the minimum of 2 s
        // applies. The lower tolerance is wider because the card may already have been up for part
        // of Settle.
        Assert.InRange(shown, 2f - 0.3f, 2f + 0.1f); // max(2, 0.1 x 13 letters)
        Assert.False(TitleCard.ActiveSelf);
        Assert.Equal(new[] { "Bring" }, Rows());
    }

    [Fact]
    public void A_burst_is_announced_once_after_its_last_change_success_first_and_an_entry_of_the_succeeding_quest_is_dropped()
    {
        Build();
        Book.SetState("Bring", QuestState.Grantable);
        Book.SetEntryState("Bring", 1, QuestState.Active);
        Book.SetEntryState("Bring", 2, QuestState.Active);
        Seconds(1f);
        RunAnnouncement();

        Book.SetEntryState("Bring", 2, QuestState.Success);
        // Shorter than the 0.25 s delay, so the changes below join the same burst. By the next
        // check 0.4 s have passed since the first change but just 0.2 s since the last, which
        // shows that the delay restarts with each change.
        Seconds(0.2f);
        var u = new SceneObject("Giver").AddComponent<UpdateQuest>();
        u.quest = "Next";
        u.previous_quests = new[] { new UpdateQuest.previous_quest { quest = "Bring" } };
        u.ToActive();
        Book.SetEntryState("Next", 1, QuestState.Active);
        Seconds(0.2f);
        Assert.False(Log.showing_update); // still gathering
        Settle();

        // "Next" was granted before "Bring" succeeded, yet the success is announced first. The
        // change of "Bring|2" is absent because its whole quest succeeds in the same burst.
        Assert.Equal("Bring Success, Next Active, Next|1 Active", Announced(Log));
        Assert.True(Log.showing_update);
        RunAnnouncement();
        Log.HideCompletedTasks();
        Assert.Equal(new[] { "Next", "Next|1", "(Bring)", "(Bring|2)", "(Bring|1)" }, Rows());
        Assert.StartsWith("<s>", RowText("Bring"));
        // Entry 1 was never completed by hand; it became done with its quest and must be struck
        // like the others.
        Assert.Equal(QuestManager.StruckColour, QuestManager.RowText(Log.FindRow("Bring|1")!)!.Color);
    }

    [Fact]
    public void The_quest_button_during_an_announcement_cuts_its_waits_but_not_the_opening()
    {
        Build();
        Book.SetState("Bring", QuestState.Grantable);
        Book.SetEntryState("Bring", 1, QuestState.Active);
        Seconds(1f);
        RunAnnouncement();
        Book.SetEntryState("Bring", 1, QuestState.Success);
        Book.SetEntryState("Bring", 2, QuestState.Active);
        Settle();
        Assert.True(Panel.ActiveSelf); // opened for the update, with no backdrop and no blocker
        Assert.False(Background.ActiveSelf);
        Assert.Equal(0, G.Line.movement_block_count);
        // Read before the press, while it still holds the full length of the announcement.
        float full = Log.wait_time;

        Tap(Key.Q, after: 0);
        Assert.True(Log.skip_update);
        float rest = RunAnnouncement();

        // After the press the time left should be about that of the opening clip, which still
        // plays out. The check on full shows that the uncut announcement would have lasted over 2
        // s longer, so the press really saved time.
        float opening = Log.show_clip_seconds;
        Assert.InRange(rest, opening - 0.1f, opening + 0.2f);
        Assert.True(full > opening + 2f);
        Assert.False(Panel.ActiveSelf);
        Assert.False(Log.skip_update);
    }

    [Fact]
    public void A_row_with_a_long_entry_number_is_read_again_on_a_language_change()
    {
        const string story = """
        { "quests": [ { "name": "Q", "title": { "": "Quest", "fr": "Quête" }, "entries": [
          { "text": "1" }, { "text": "2" }, { "text": "3" }, { "text": "4" }, { "text": "5" },
          { "text": "6" }, { "text": "7" }, { "text": "8" }, { "text": "9" }, { "text": { "": "Tenth", "fr": "Dixième" } } ] } ] }
        """;
        Build(story: story);
        Book.SetState("Q", QuestState.Grantable);
        Book.SetEntryState("Q", 10, QuestState.Active);
        // Entry 1 is shown beside entry 10 because their row names start alike: a number read as
        // one digit would turn "Q|10" into entry 1 and show "1" in place of "Tenth".
        Book.SetEntryState("Q", 1, QuestState.Active);
        Seconds(1f);
        RunAnnouncement();
        Assert.Equal("Tenth", RowText("Q|10"));

        // The language is set before the log is told to update, since its rows are read again
        // during that call.
        Localization.Language = "fr";
        G.Master.UpdateLanguage("fr");
        Log.UpdateLanguage();

        Assert.Equal("Dixième", RowText("Q|10"));
        // Entry 1 has a single text with no French version, so it keeps that text after the
        // change.
        Assert.Equal("1", RowText("Q|1"));
        Assert.Equal("Quête", RowText("Q"));
    }

    [Fact]
    public void The_button_never_opens_the_panel_with_no_active_quest_and_holds_one_blocker_while_open()
    {
        Build();
        Frames(2);
        // No quest is active yet, so the key must neither open the panel nor block the hero's
        // movement.
        Tap(Key.Q);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(0, G.Line.movement_block_count);

        Book.SetState("Bring", QuestState.Grantable);
        Book.SetEntryState("Bring", 1, QuestState.Active);
        Seconds(1f);
        RunAnnouncement();
        Tap(Key.Q);
        Assert.True(Panel.ActiveSelf);
        Assert.True(Background.ActiveSelf);
        Assert.Equal(1, G.Line.movement_block_count);
        Log.QuestLogButton(false); // a second open request (a touch button) takes no second blocker
        Log.QuestLogButton(false);
        Assert.Equal(1, G.Line.movement_block_count);

        Tap(Key.Q);
        Assert.False(Panel.ActiveSelf);
        // One close brings the count back to 0, which would not happen if the repeated requests
        // above had each added a blocker.
        Assert.Equal(0, G.Line.movement_block_count);
    }

    /// <summary>Reads the buttons after every screen, as the pause menu does.</summary>
    [ExecutionOrder(200)]
    private sealed class PauseReader : Component
    {
        /// <summary>
        /// Counts the frames in which a menu or cancel release is still visible to a component that
        /// runs late. Zero means the log used up the press.
        /// </summary>
        public int Seen;
        protected override void OnFrame()
        {
            var f = MyPlayerInput.instance!;
            if (f.menu_up || f.action_b_up) Seen++;
        }
    }

    /// <summary>One granted quest, its announcement over, and the log opened on it with Q.</summary>
    private void OpenLogOnOneQuest()
    {
        Build();
        Book.SetState("Bring", QuestState.Grantable);
        // Granting the quest starts a title card; Q is pressed after it is gone so that it opens
        // the log and does not skip an announcement.
        Seconds(1f);
        RunAnnouncement();
        Tap(Key.Q);
        Assert.True(Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void The_press_that_closes_the_panel_reaches_nothing_after_it(Key key)
    {
        OpenLogOnOneQuest();
        var pause = new SceneObject("Pause").AddComponent<PauseReader>();

        Tap(key);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(0, pause.Seen); // the pause menu would have opened on it
        Tap(key);
        // This also proves the reader works: without it, the zero above could mean that the key
        // never produced a release at all.
        Assert.True(pause.Seen > 0); // the next press is the pause menu's
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("menu")]
    [InlineData("conversation")]
    [InlineData("unavailable")]
    public void The_open_panel_closes_on_cancel_menu_a_conversation_or_where_the_log_is_unavailable(string how)
    {
        OpenLogOnOneQuest();

        switch (how)
        {
            case "cancel": Tap(Key.Backspace); break;
            case "menu": Tap(Key.Escape); break;
            case "conversation":
                const string talk = """{ "conversations": [ { "id": 1, "title": "T", "entries": [ { "id": 0, "links": [1] }, { "id": 1, "text": "Hi" } ] } ] }""";
                var db = new DialogueDatabase();
                DialogueDatabaseReader.Read(db, talk, "talk.json", new List<string>());
                // The conversation is read into a separate database and its entries added to the
                // one in use, which leaves the quests of the running story as they are.
                Story.Database.conversations.AddRange(db.conversations);
                // Asserted so that the panel can be said to close because of a conversation that
                // really began.
                Assert.True(Story.Conversations.Start("T", G.Hero!.Transform, null));
                Frames(2);
                break;
            case "unavailable":
                // The mere presence of this component makes the log unavailable; the prompt must
                // go as well as the panel.
                new SceneObject("No log here").AddComponent<HideLog>();
                Frames(2);
                Assert.False(Prompt.ActiveSelf);
                break;
        }

        Assert.False(Panel.ActiveSelf);
        Assert.False(Log.questlog_movement_blocker); // its own hold is given back
    }

    [Theory]
    [InlineData("blocking area", false)]
    [InlineData("hero between cells", false)] // her last area is the active one
    [InlineData("no area", true)]
    [InlineData("open area", true)]
    public void A_change_asks_for_a_save_unless_the_heros_area_blocks_saving(string where, bool save)
    {
        Build();
        var block = new SceneObject("Saving Block");
        block.Transform.SetParent(G.Area.Transform, keepWorld: false);
        G.Area.saving_block = block.Transform;
        // In the "open area" case the area still has a saving block assigned, but it is off. So
        // its active state decides, not whether one is assigned.
        block.SetActive(where != "open area");
        // Without a cell the hero has no area of her own, and the active area, which is still
        // blocking, is used. Clearing that too in the next case leaves nothing to block the save.
        if (where == "hero between cells") G.Hero!.mySlot = null;
        if (where == "no area") { G.Hero!.mySlot = null; Area.active_area = null; }

        Book.SetState("Bring", QuestState.Grantable);

        // Read straight after the change with no frame in between, so the save request is decided
        // when the change arrives and not when it is announced.
        Assert.Equal(save, Log.can_save);
        Assert.Single(Log.main_quest_buffer); // never lost
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void The_prompt_hides_with_the_setting_except_while_the_card_or_panel_is_up(bool hide_setting, bool shown_idle, bool shown_open)
    {
        Build();
        G.Master.hide_questlog_prompt = hide_setting;
        Book.SetState("Bring", QuestState.Grantable);
        Seconds(1f);
        RunAnnouncement();
        // The announcement has ended and the panel is closed, so the setting alone decides here:
        // hidden when it is on, shown when it is off.
        Frames(2);
        Assert.Equal(shown_idle, Prompt.ActiveSelf);
        // Whenever the prompt is up, its button hint must be up too; with the prompt hidden the
        // hint's state does not matter.
        Assert.True(ButtonHint.ActiveSelf || !Prompt.ActiveSelf);

        Tap(Key.Q);
        // Opening the panel overrides the setting, so the prompt is expected in both cases,
        // including the one where it was hidden a moment ago.
        Assert.Equal(shown_open, Prompt.ActiveSelf);
    }
}
