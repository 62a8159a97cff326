/*
 * Exercises the small scene components that change or watch the story: quest and variable
 * updaters, an ordered event list, content and cell checks, the credits' language choice, the tile
 * counter and the task listener. The constructor puts the quest story in use, and tests reach its
 * quests through Book and its variables through _story.Vars. A typical test sets a starting state,
 * adds a component with Add, calls it and compares the resulting state or recorded events. Checks
 * tied to moves run in a room, and timed effects are stepped with Seconds.
 */
using Engine.Core;
using Engine.Dialogue;
using Engine.UI;
using Orbalux.Games.Performance.Telemetry;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Quests;

public sealed class QuestHelperTests : MoveTest
{
    /// <summary>
    /// Stands in for the telemetry service by keeping one string per event in the order sent. A
    /// step event also carries its number and name, so a wrong step fails the comparison as well as
    /// a wrong event.
    /// </summary>
    private sealed class Sent : ITelemetryApi
    {
        public readonly List<string> Names = new();
        public void LogEvent(InGameEvent e) => Names.Add(e is FirstTimeUserExperienceStepComplete s ? $"{e.name} {s.stepNumber} {s.stepName}" : e.name);
    }

    private readonly DialogueSystem _story;
    private QuestBook Book => _story.Quests;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the story is put in use again
    /// before each one and Book always reads from the current one.
    /// </summary>
    public QuestHelperTests() => _story = QuestStory.Use();

    private static T Add<T>(string name = "Helper") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>
    /// Each line holds the state read back from the book while the event is being raised, so the
    /// list proves both the order of changes and that the new state is already visible to
    /// listeners. Call it after the set-up, or the set-up's own changes are listed too.
    /// </summary>
    private List<string> RecordChanges()
    {
        var seen = new List<string>();
        Book.StateChanged += q => seen.Add($"{q} {Book.GetState(q)}");
        Book.EntryStateChanged += (q, n) => seen.Add($"{q}|{n} {Book.GetEntryState(q, n)}");
        return seen;
    }

    [Theory]
    [InlineData(QuestState.Active)]
    [InlineData(QuestState.Success)]
    public void Starting_a_quest_already_started_or_done_changes_nothing_and_completes_no_previous_quest(QuestState state)
    {
        Book.SetState("Next", state);
        Book.SetState("Bring", QuestState.Active);
        Book.SetEntryState("Bring", 1, QuestState.Active);
        var seen = RecordChanges();
        var u = Add<UpdateQuest>();
        u.quest = "Next";
        // The previous quest is active and could be completed, so an unchanged "Bring" shows that
        // the helper stopped because "Next" had already started or finished.
        u.previous_quests = new[] { new UpdateQuest.previous_quest { quest = "Bring" } };

        u.ToActive();

        Assert.Empty(seen);
        Assert.Equal(state, Book.GetState("Next"));
        Assert.Equal(QuestState.Active, Book.GetState("Bring"));
    }

    [Fact]
    public void A_new_quest_is_granted_then_its_previous_quest_succeeds_entries_first()
    {
        Book.SetState("Bring", QuestState.Active);
        // Entry 1 is already done while 2 and 3 are active, so the recorded changes should name 2
        // and 3 but not 1.
        Book.SetEntryState("Bring", 1, QuestState.Success);
        Book.SetEntryState("Bring", 2, QuestState.Active);
        Book.SetEntryState("Bring", 3, QuestState.Active);
        var seen = RecordChanges();
        var u = Add<UpdateQuest>();
        u.quest = "Next";
        u.previous_quests = new[] { new UpdateQuest.previous_quest { quest = "Bring" } };

        u.ToActive();

        // an entry already done is left alone; a grantable quest is what the quest log announces
        Assert.Equal(new[] { "Next Grantable", "Bring|2 Success", "Bring|3 Success", "Bring Success" }, seen);
    }

    [Theory]
    [InlineData(1, QuestState.Unassigned, new string[0])]
    [InlineData(2, QuestState.Unassigned, new[] { "game.inGame.FTUEStepComplete 3 FinishedFirstQuestMicahTask" })]
    [InlineData(3, QuestState.Unassigned, new[] { "game.inGame.FTUEComplete" })]
    [InlineData(2, QuestState.Active, new string[0])]
    public void The_first_quest_entries_send_the_first_time_telemetry_when_they_start(int entry, QuestState before, string[] sent)
    {
        var sink = new Sent();
        StoryTelemetry.Sink = sink;
        // The sink is already in place here, and the case that starts with entry 2 active still
        // expects nothing sent. So setting a state in the book sends no event by itself; the
        // helper sends it, and just when the entry was not yet active.
        Book.SetEntryState(UpdateQuest.FirstQuest, entry, before);
        var u = Add<UpdateQuest>();
        u.quest = UpdateQuest.FirstQuest;
        u.subtask = entry;

        u.ToActive();

        Assert.Equal(sent, sink.Names);
        Assert.Equal(QuestState.Active, Book.GetEntryState(UpdateQuest.FirstQuest, entry));
    }

    [Theory]
    [InlineData(0, QuestState.Active, QuestState.Success)]
    [InlineData(0, QuestState.Unassigned, QuestState.Unassigned)]
    [InlineData(2, QuestState.Active, QuestState.Success)]
    [InlineData(2, QuestState.Unassigned, QuestState.Unassigned)]
    public void Success_moves_only_what_is_active(int subtask, QuestState before, QuestState after)
    {
        // Subtask 0 stands for the quest itself and a number from 1 up for one of its entries, so
        // the same cases cover both levels.
        if (subtask == 0) Book.SetState("Bring", before); else Book.SetEntryState("Bring", subtask, before);
        var u = Add<UpdateQuest>();
        u.quest = "Bring";
        u.subtask = subtask;

        u.ToSuccess();

        Assert.Equal(after, subtask == 0 ? Book.GetState("Bring") : Book.GetEntryState("Bring", subtask));
        if (subtask == 0) Assert.Equal(QuestState.Unassigned, Book.GetEntryState("Bring", 1)); // entries untouched
    }

    [Theory]
    [InlineData("Lost", 0, "names the quest \"Lost\"")]
    [InlineData("Bring", 4, "names entry 4 of \"Bring\", which has 3")]
    [InlineData("Next", 0, "names the quest \"Gone\"")] // a previous quest that is not there stops the start too
    public void A_helper_naming_an_unknown_quest_or_entry_reports_its_object_and_leaves_the_story_alone(string quest, int entry, string fragment)
    {
        Book.SetState("Bring", QuestState.Active);
        // The saved form of the whole story is compared before and after, which catches a change
        // to any saved quest or variable and not just to the ones named here.
        var before = _story.SaveState.Get();
        var u = Add<UpdateQuest>("Villager's helper");
        u.quest = quest;
        u.subtask = entry;
        // In the "Next" case the quest exists and the previous one does not, so the error must
        // come from the previous quest. The other cases name an existing previous quest, which
        // leaves the quest or its entry as the fault.
        u.previous_quests = new[] { new UpdateQuest.previous_quest { quest = quest == "Next" ? "Gone" : "Bring" } };

        u.ToActive();
        u.ToSuccess();

        Assert.Equal(before, _story.SaveState.Get());
        // Both calls may report the same fault, so equal messages are folded into one. A second,
        // different error would still fail the test.
        var error = Assert.Single(LogSink.Messages(LogLevel.Error).Distinct());
        Assert.Contains(fragment, error);
        Assert.Contains("UpdateQuest on 'Villager's helper'", error);
    }

    /// <summary>
    /// Columns are the operation, the never-less flag, the start value and the expected value. With
    /// the flag on, a result below the start is refused: SetValue 3 leaves 5 alone but raises 2 to
    /// 3, and Decrement leaves 4 at 4. With it off, the same calls give 3.
    /// </summary>
    public static TheoryData<string, bool, int, int> VariableCases => new()
    {
        { "SetValue 3", true, 5, 5 },
        { "SetValue 3", true, 2, 3 },
        { "SetValue 3", true, 3, 3 },
        { "SetValue 3", false, 5, 3 },
        { "Decrement", false, 4, 3 },
        { "Decrement", true, 4, 4 },
        { "Increment", true, 4, 5 },
    };

    [Theory]
    [MemberData(nameof(VariableCases))]
    public void Variable_changes_and_the_never_less_rule(string op, bool never_less, int start, int expected)
    {
        _story.Vars.Set("count", start);
        var u = Add<UpdateVariable>();
        u.variable = "count";
        u.can_not_be_less = never_less;

        // An operation name other than the first two falls through to SetValue(3), so a misspelt
        // case would silently test that instead.
        if (op == "Decrement") u.Decrement();
        else if (op == "Increment") u.Increment();
        else u.SetValue(3);

        Assert.Equal(expected, _story.Vars.GetInt("count"));
    }

    [Theory]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void The_ordered_list_runs_at_the_variable_and_a_value_outside_it_runs_nothing(int value, string? ran)
    {
        // The variable is used as a zero-based index into two lists: 0 and 1 run one list each,
        // while 2 lies just past the end and -1 just before the start.
        _story.Vars.Set("count", value);
        var e = Add<ExecuteOrderVariable>();
        e.variable_to_check = "count";
        var seen = new List<string>();
        e.ordered_events = new[] { new Engine.Events.EventList(), new Engine.Events.EventList() };
        e.ordered_events[0].AddListener(() => seen.Add("first"));
        e.ordered_events[1].AddListener(() => seen.Add("second"));

        e.Execute();

        Assert.Equal(ran == null ? Array.Empty<string>() : new[] { ran }, seen);
        // The warning must appear exactly when nothing ran, so a valid value that logs it fails as
        // well as an invalid one that stays quiet.
        Assert.Equal(ran == null, LogSink.Contains("has no event list for count", LogLevel.Warning));
    }

    [Fact]
    public void An_empty_content_list_completes_at_the_end_of_the_first_move_and_only_once()
    {
        var g = Room("H..");
        var check = Add<CheckContenidos>("Check");
        int done = 0;
        check.OnComplete.AddListener(() => done++);
        // A plain frame must not complete the check even though its list is empty; the end of a
        // move is what triggers it.
        Frame();
        Assert.Equal(0, done);

        Move(g, 0, 0, Dir("right"));

        Assert.Equal(1, done);
        Assert.True(check.completed);
        // On completion the check switches its own object off, besides setting completed.
        Assert.False(check.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Listed_contents_complete_the_check_once_each_is_gone_or_switched_off()
    {
        var g = Room("HBB.");
        var check = Add<CheckContenidos>("Check");
        // Both contents are looked up while they are still on their cells; the check then follows
        // these objects, not the cells.
        check.changesRequired = new Contenido?[] { g.Content(1, 0), g.Content(2, 0) };
        int done = 0;
        check.OnComplete.AddListener(() => done++);
        g.Content(1, 0).SceneObject.SetActive(false);
        Move(g, 0, 0, Dir("up"));
        // One listed content is off and the other still there, so the move completes nothing.
        // Destroying the second one below satisfies the rest of the list.
        Assert.Equal(0, done);

        SceneObject.Destroy(g.Content(2, 0).SceneObject);
        Move(g, 0, 0, Dir("up"));
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData("...", "key", true)]
    [InlineData(".B.", "key", true)]   // a box is another tag
    [InlineData(".K.", "key", false)]
    public void Cells_with_no_content_of_the_tag_complete(string row, string tag, bool complete)
    {
        // The hero takes x = 0, so the three characters of the case fall on x = 1 to 3, the same
        // cells the check is given. In ".K." the key is on x = 2.
        var g = Room("H" + row);
        var check = Add<CheckSlots>();
        check.tag_to_compare = tag;
        check.changesRequired = new Slot?[] { g[1, 0], g[2, 0], g[3, 0] };
        var seen = new List<string>();
        check.OnComplete.AddListener(() => seen.Add("complete"));
        check.OnIncomplete.AddListener(() => seen.Add("incomplete"));

        // Called directly, without a move, so exactly one of the two lists is expected from this
        // single call.
        check.CheckQuestStatus();

        Assert.Equal(new[] { complete ? "complete" : "incomplete" }, seen);
    }

    [Theory]
    [InlineData("fr", "fr")]
    [InlineData("zh", "zh")]
    [InlineData("zh-chs", "zh_chs")]
    [InlineData("ZH-CHS", "def")]
    [InlineData("Fr", "def")]
    [InlineData("zh_chs", "def")]
    [InlineData("en", "def")]
    [InlineData("", "def")]
    public void The_credits_show_the_version_of_the_language_code_compared_exactly(string code, string shown)
    {
        var credits = Add<LocalizeCredits>("Credits");
        // These are the names of the component's public fields as well as of the objects put in
        // them. Reflection finds the fields by these strings, so renaming a field without changing
        // the list makes GetField return null and the test throw.
        var names = new[] { "def", "fr", "it", "de", "es_latam", "es", "pt", "ja", "ko", "pl", "tr", "zh", "zh_chs" };
        foreach (var n in names)
        {
            var o = new SceneObject(n);
            typeof(LocalizeCredits).GetField(n)!.SetValue(credits, o);
        }
        Localization.Language = code;

        credits.SetLocalized();

        // Collects whichever versions are still on. Comparing the whole list to one name fails if
        // two versions show together as well as if the wrong one does.
        var on = names.Where(n => ((SceneObject)typeof(LocalizeCredits).GetField(n)!.GetValue(credits)!).ActiveSelf).ToArray();
        Assert.Equal(new[] { shown }, on);
    }

    [Fact]
    public void A_collected_tile_counts_up_and_the_counter_shows_the_number_then_hides()
    {
        var ui = new SceneObject("Tile Counter");
        var group = ui.AddComponent<UIGroup>();
        group.Alpha = 0f;
        new SceneObject("Icon").Transform.SetParent(ui.Transform, keepWorld: false);
        var textObj = new SceneObject("Count");
        textObj.Transform.SetParent(ui.Transform, keepWorld: false);
        var text = textObj.AddComponent<UIText>();
        var counter = ui.AddComponent<TileCountUI>();
        // Starting from 2, one Increase must store 3 and put "3" in the text at once, before any
        // time has passed.
        _story.Vars.Set(TileCountControl.Variable, 2);

        Add<TileCountControl>().Increase();

        Assert.Equal(3, _story.Vars.GetInt(TileCountControl.Variable));
        Assert.Equal("3", text.Text);
        // The extra 0.05 s takes the clock just past the end of the fade in. After a further
        // ShowTime the counter must have faded out again.
        Seconds(TileCountUI.FadeTime + 0.05f);
        Assert.Equal(1f, group.Alpha, 3);
        Seconds(TileCountUI.ShowTime);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Same(counter, TileCountUI.instance);
    }

    /// <summary>A counter laid out as the game's: an icon holding an image, the number, a half-clear frame.</summary>
    private (TileCountUI Counter, UIGroup Group, UIGraphic[] Parts) Counter()
    {
        var ui = new SceneObject("Tile Counter");
        var group = ui.AddComponent<UIGroup>();
        group.Alpha = 0f;
        // Takes the parent as an argument so that objects can be nested: the image sits on "Tile",
        // which is itself under "Icon".
        SceneObject Child(string name, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            return o;
        }
        var icon = Child("Tile", Child("Icon", ui)).AddComponent<UIImage>();
        var text = Child("Count", ui).AddComponent<UIText>();
        // The text and the frame get colours other than plain white, the frame with an alpha of
        // 0.35, so the flash test can tell a return to each part's own colour from a reset to one
        // shared value.
        text.Color = new Color(1f, 0.96f, 0.9f, 1f);
        var frame = Child("Frame", ui).AddComponent<UIImage>();
        frame.Color = new Color(1f, 1f, 1f, 0.35f);
        // Tests rely on this order: index 0 is the icon, 1 the number, 2 the frame. The counter
        // component is added after its children are in place.
        return (ui.AddComponent<TileCountUI>(), group, new UIGraphic[] { icon, text, frame });
    }

    [Fact]
    public void A_second_tile_while_the_counter_is_up_keeps_the_hide_the_first_set()
    {
        var (_, group, _) = Counter();
        var collect = Add<TileCountControl>();
        collect.Increase();
        Seconds(1f);
        collect.Increase();
        // With the first second this makes 2.05 s plus one fade since the first tile. If the
        // second tile restarted the hide, the counter would go a full second later and still be
        // visible here.
        Seconds(1.05f + TileCountUI.FadeTime);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(2, _story.Vars.GetInt(TileCountControl.Variable));
    }

    [Fact]
    public void Shown_on_request_the_counter_stays_up_through_new_tiles_until_it_is_hidden()
    {
        var (counter, group, parts) = Counter();
        _story.Vars.Set(TileCountControl.Variable, 4);
        counter.Show();
        Assert.Equal("4", ((UIText)parts[1]).Text);
        Add<TileCountControl>().Increase();
        // Waits a second longer than a collected tile keeps the counter up, so a timed hide set by
        // Increase would have shown by now.
        Seconds(TileCountUI.ShowTime + 1f);
        Assert.True(counter.showing);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal("5", ((UIText)parts[1]).Text);

        counter.Hide();
        Seconds(TileCountUI.FadeTime + 0.05f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.False(counter.showing);
    }

    [Fact]
    public void With_no_tile_to_spend_the_counter_flashes_red_and_goes_back_to_its_own_colours()
    {
        var (counter, _, parts) = Counter();
        // The resting colours are taken before the first flash, because Error overwrites them at
        // once.
        var rest = parts.Select(p => p.Color).ToArray();
        counter.Error();
        Assert.All(parts, p => Assert.Equal(TileCountUI.ErrorColor, p.Color));
        Seconds(0.5f);
        counter.Error(); // again mid-way: red at once, back to the resting colours, not to the half-way ones
        Assert.All(parts, p => Assert.Equal(TileCountUI.ErrorColor, p.Color));
        // The time is counted from the second call; the half second spent on the first flash does
        // not shorten it.
        Seconds(TileCountUI.ErrorTime + 0.05f);
        Assert.Equal(rest, parts.Select(p => p.Color));
    }

    [Fact]
    public void A_task_listener_reacts_once_to_its_task_and_switches_off()
    {
        var task = new TaskSO();
        var l = Add<TaskListener>("Listener");
        // The listener is switched off while its task is assigned, so the task is already set when
        // the object goes on.
        l.SceneObject.SetActive(false);
        l.task_to_listen_to = task;
        l.SceneObject.SetActive(true);
        int reactions = 0;
        l.Reaction.AddListener(() => reactions++);

        task.CompleteTask();
        // The reset lets the task be completed afresh, so a listener still attached would react a
        // second time.
        task.ResetTask();
        task.CompleteTask();

        Assert.Equal(1, reactions);
        Assert.False(l.SceneObject.ActiveSelf);
    }
}
