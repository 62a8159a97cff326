/*
 * Checks that story variables and quest states survive a trip through one JSON string. The tests
 * change live state through System.Vars and System.Quests, take the text with Get and hand text to
 * Apply, whose bool tells whether it was accepted. Round trips and refusals compare the whole text
 * from Get before and after, so one changed value is enough to fail.
 */
using Engine.Core;
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

public sealed class StorySaveStateTests : DialogueTest
{
    private StorySaveState Save => System.SaveState;

    [Fact]
    public void The_saved_state_is_compact_ordered_data_and_set_get_reset_apply_give_it_back()
    {
        System.Vars.Set("visits", 3);
        System.Vars.Set("answer", "say \"hi\"");
        System.Vars.Set("asked", true);
        System.Quests.SetState("Flowers", QuestState.Active);
        System.Quests.SetEntryState("Flowers", 2, QuestState.Success);
        string saved = Save.Get();
        // Names come out sorted, not in the order they were set: visits was set first and stands
        // last. Active is written as 2 and Success as 4. Entry number 2 fills the second slot of
        // entries, so entry numbers start at 1.
        Assert.Equal(
            """{"format":1,"vars":{"answer":"say \u0022hi\u0022","asked":true,"visits":3},"quests":{"Flowers":{"state":2,"entries":[1,4]},"Other":{"state":2,"entries":[]}}}""",
            saved);

        Save.ResetToDefaults();
        Assert.False(System.Vars.GetBool("asked"));
        Assert.Equal(QuestState.Unassigned, System.Quests.GetState("Flowers"));
        Assert.NotEqual(saved, Save.Get());

        Assert.True(Save.Apply(saved));
        Assert.Equal(saved, Save.Get());
        Assert.Equal(QuestState.Success, System.Quests.GetEntryState("Flowers", 2));
    }

    [Fact]
    public void A_partial_state_keeps_what_it_does_not_list_and_unknown_names_survive_the_round_trip()
    {
        System.Vars.Set("visits", 7);
        Assert.True(Save.Apply("""{"format":1,"vars":{"asked":true,"from_later_build":"x"},"quests":{"Gone":{"state":4}}}"""));
        Assert.Equal(7, System.Vars.GetInt("visits"));
        Assert.True(System.Vars.GetBool("asked"));
        Assert.Equal(QuestState.Success, System.Quests.GetState("Gone"));
        Assert.Contains("\"from_later_build\":\"x\"", Save.Get());
        Assert.Contains("\"Gone\":{\"state\":4", Save.Get());

        // With keepLoaded false, a variable the text does not list falls back to its default, so
        // visits drops to 0; the earlier Apply left it at 7.
        Assert.True(Save.Apply("""{"format":1,"vars":{"asked":true}}""", keepLoaded: false));
        Assert.Equal(0, System.Vars.GetInt("visits"));
    }

    /// <summary>
    /// Some rows put a good part beside a bad one, such as asked set to true next to a Flowers
    /// quest without a state, so applying piece by piece would show. The last row is too long
    /// because its filler alone has MaxLength characters.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "not json at all",
        "Variable[\"asked\"] = true; os.exit()",
        "return { asked = true }",
        """{"vars":{"asked":true}}""",
        """{"format":2,"vars":{}}""",
        """{"format":1,"vars":{"asked":{"nested":1}}}""",
        """{"format":1,"vars":{"asked":null}}""",
        """{"format":1,"vars":[1,2]}""",
        """{"format":1,"quests":{"Flowers":{"state":3}}}""",
        """{"format":1,"quests":{"Flowers":{"state":2,"entries":[2,"x"]}}}""",
        """{"format":1,"vars":{"asked":true},"quests":{"Flowers":{}}}""",
        """{"format":1,"vars":{"asked":true}""",
        "[]",
        "{\"format\":1,\"vars\":{\"answer\":\"" + new string('a', StorySaveState.MaxLength) + "\"}}",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_malformed_oversize_or_code_bearing_state_changes_nothing_and_logs_an_error(string saved)
    {
        // A value other than the default makes an accidental reset show up as well.
        System.Vars.Set("visits", 5);
        string before = Save.Get();
        Assert.False(Save.Apply(saved));
        Assert.Equal(before, Save.Get());
        Assert.Single(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_string_value_is_data_and_never_runs()
    {
        Assert.True(Save.Apply("""{"format":1,"vars":{"answer":"Var.asked = true"}}"""));
        Assert.False(System.Vars.GetBool("asked"));
        Assert.Equal("Var.asked = true", System.Vars.GetString("answer"));
    }

    [Fact]
    public void Reset_keeps_the_actor_registry_and_observers()
    {
        System.Actors.Register("Yorna", Hero.Transform);
        int calls = 0;
        // Registered before the reset, so a count of 1 at the end shows the observer outlived it
        // and ran once.
        System.Quests.AddObserver("Other", (_, _) => calls++);
        Save.ResetToDefaults();
        Assert.Same(Hero.Transform, System.Actors.TryGet("Yorna"));
        System.Quests.SetState("Other", QuestState.Success);
        System.Quests.CheckObservers();
        Assert.Equal(1, calls);
    }
}
