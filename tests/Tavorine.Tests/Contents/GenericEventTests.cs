using Engine.Core;
using Engine.Scenes;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class GenericEventTests : GridTest
{
    public static TheoryData<string, string, bool, string> Chains => new()
    {
        // the first link's condition, the second's, whether the second is switched on, the lists that ran
        { "", "", true, "ab" },
        { "yes", "yes", true, "ab" },
        { "no", "", true, "" },
        { "", "no", true, "a" },
        { "", "", false, "a" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_runs_each_link_whose_condition_holds_and_stops_at_a_failing_or_switched_off_one(string first, string second, bool secondOn, string ran)
    {
        Conditions.Evaluator = s => s == "yes";
        var log = new System.Text.StringBuilder();
        var a = Link("a", first, log);
        var b = Link("b", second, log);
        b.Enabled = secondOn;
        a.other_scene_event = new CrossSceneRef("event-b");
        b.other_scene_event = new CrossSceneRef("event-a"); // round again: it stops where it started
        a.Execute();
        Assert.Equal(ran, log.ToString());
    }

    [Fact]
    public void A_link_to_an_object_not_loaded_ends_the_chain_quietly()
    {
        var log = new System.Text.StringBuilder();
        var a = Link("a", "", log);
        a.other_scene_event = new CrossSceneRef("elsewhere");
        a.Execute();
        Assert.Equal("a", log.ToString());
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    // the condition test, a row per rule: the text, its answer, whether it reached the story's evaluator
    public static TheoryData<string?, bool, bool> ConditionRules => new()
    {
        { "", true, false },                          // empty: holds, the dialogue layer is not asked
        { null, true, false },                        // null: holds
        { "  \t ", true, false },                     // white space only: holds
        { "-- a note", true, false },                 // one comment line: holds
        { "-- one\n-- two", true, false },            // every line a comment: holds
        { "-- one\nfalse", false, true },             // a line that is not a comment: the whole text is evaluated
        { "Var.a == 1\nand Var.b", true, true },      // a second line that is code joins the one expression
        { "Var.a == 1", true, true },                 // a boolean answer is the answer
        { "Var.a == 2", false, true },
        { "\"tRuE\"", true, true },                   // any other answer holds only when its text is "True"
        { "\"yes\"", false, true },
        { "1", false, true },
        { "Var.missing", false, true },               // nil
        { "(function() while true do end end)()", false, true }, // stopped by the budget
    };

    [Theory]
    [MemberData(nameof(ConditionRules))]
    public void The_condition_test_follows_each_rule_of_the_story(string? condition, bool holds, bool evaluated)
    {
        var lua = StoryLayer.System.Lua;
        lua.SetVar("a", 1);
        lua.SetVar("b", true);
        var asked = new List<string>();
        Conditions.Evaluator = c => { asked.Add(c); return StoryLayer.IsTrue(c); };
        var log = new System.Text.StringBuilder();
        var e = Link("e", condition!, log);
        e.Execute();
        Assert.Equal(holds ? "e" : "", log.ToString());
        Assert.Equal(evaluated, asked.Count > 0);
    }

    [Fact]
    public void A_condition_that_does_not_parse_is_false_and_named_once_for_each_object_that_holds_it()
    {
        var log = new System.Text.StringBuilder();
        var a = Link("a", "Var.a ==", log);
        var b = Link("b", "Var.a ==", log);
        a.Execute();
        a.Execute();
        b.Execute();
        Assert.Equal("", log.ToString());
        var errors = LogSink.Messages(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("object 'a', component GenericEvent", errors[0]);
        Assert.Contains(a.SceneObject.Scene!.Path, errors[0]);
        Assert.Contains("'Var.a =='", errors[0]);
        Assert.Contains("object 'b'", errors[1]);
        // the evaluator is still good for the next text
        Assert.True(Conditions.Holds("1 + 1 == 2"));
    }

    [Fact]
    public void An_event_with_no_list_still_runs_its_chain_and_a_ring_stops_once_round_with_one_warning()
    {
        var log = new System.Text.StringBuilder();
        var a = Link("a", "", log);
        a.OnExecute = null!;
        var b = Link("b", "", log);
        var c = Link("c", "", log);
        a.other_scene_event = new CrossSceneRef("event-b");
        b.other_scene_event = new CrossSceneRef("event-c");
        c.other_scene_event = new CrossSceneRef("event-b");
        a.Execute();
        a.Execute();
        Assert.Equal("bcbc", log.ToString());
        Assert.Single(LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Execute_if_active_looks_at_the_whole_hierarchy_and_execute_at_the_own_switch_only()
    {
        var log = new System.Text.StringBuilder();
        var parent = new SceneObject("Parent");
        var e = Link("e", "", log);
        e.Transform.SetParent(parent.Transform, keepWorld: false);
        parent.SetActive(false);
        e.ExecuteIfActive();
        Assert.Equal("", log.ToString());
        e.Execute(); // an event switched on runs even on an object switched off
        Assert.Equal("e", log.ToString());
        parent.SetActive(true);
        e.ExecuteIfActive();
        Assert.Equal("ee", log.ToString());
        e.Enabled = false;
        e.ExecuteIfActive();
        Assert.Equal("ee", log.ToString());
    }

    [Fact]
    public void An_event_run_on_enable_runs_at_every_area_selection_while_it_stays_enabled()
    {
        var g = TestGrid.Build("H..");
        var log = new System.Text.StringBuilder();
        var o = new SceneObject("OnLoad");
        o.SetActive(false);
        var e = o.AddComponent<GenericEvent>();
        e.executeOnEnable = true;
        e.OnExecute.AddListener(() => log.Append('x'));
        o.SetActive(true);
        g.Master.AreaSelectedEvent();
        g.Master.AreaSelectedEvent();
        Assert.Equal("xx", log.ToString());
        e.Enabled = false;
        g.Master.AreaSelectedEvent();
        Assert.Equal("xx", log.ToString());
    }

    private static GenericEvent Link(string name, string condition, System.Text.StringBuilder log)
    {
        var o = new SceneObject(name);
        o.AddComponent<PersistentId>().Id = "event-" + name;
        var e = o.AddComponent<GenericEvent>();
        e.luaCondition = condition;
        e.OnExecute.AddListener(() => log.Append(name));
        return e;
    }
}
