/*
 * Runs a trigger's conversation with hooks attached, and a stump that alternates between two
 * talks, and checks what reaches the player and which event lists run. Setup wires a trigger to
 * its hooks, with an optional Lua condition; the hooks then act while the conversation runner goes
 * through the lines. The running hooks are held in a static field of the main handler, which must
 * be empty again once the talk stops. The stump keeps its progress in a dialogue variable, so its
 * test drives it by setting that variable and reading it back.
 */
using Engine.Core;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

/// <summary>Hooks of a trigger's conversation: rewritten sequences, the condition gate, resuming, the stump's visits.</summary>
public sealed class ConversationCutsceneTests : StoryTest
{
    /// <summary>
    /// An empty condition adds no check component at all, so the hooks run ungated. The check sits
    /// on the same object as the hooks.
    /// </summary>
    private (DialogueTrigger Trigger, ConversationCutscene Hooks) Setup(string condition = "")
    {
        var o = new SceneObject("Talk Zone");
        if (condition.Length > 0) o.AddComponent<LuaCheckComp>().eventCondition = condition;
        var hooks = o.AddComponent<ConversationCutscene>();
        var t = o.AddComponent<DialogueTrigger>();
        t.conversation = "Talk";
        t.optional_actor_ref = Villager.Transform;
        t.cutscene = hooks;
        return (t, hooks);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("Var.ended_well == true", false)]
    public void The_first_entry_naming_a_line_rewrites_its_sequence_and_runs_its_lists_when_the_condition_holds(string condition, bool runs)
    {
        Build("H.V");
        var (t, hooks) = Setup(condition);
        var calls = new List<string>();
        hooks.OnStart.AddListener(() => calls.Add("start"));
        hooks.OnEnd.AddListener(() => calls.Add("end"));
        var first = new ConversationCutscene.custom_event { dialogue_entry_id = 1, sequence_commands = { "Delay(0)", "None()" } };
        first.action.AddListener(() => calls.Add("line 1"));
        first.line_end_action.AddListener(() => calls.Add("line 1 end"));
        var second = new ConversationCutscene.custom_event { dialogue_entry_id = 1 };
        second.action.AddListener(() => calls.Add("second"));
        hooks.sequence.AddRange(new[] { first, second });

        t.Execute();
        var line = System.Conversations.CurrentLine!;
        Assert.Equal(1, line.EntryId);
        // Each command is followed by a semicolon, the last one too: "Delay(0)" and "None()" give
        // "Delay(0);None();". With the condition failing, the line keeps its own empty sequence.
        Assert.Equal(runs ? "Delay(0);None();" : "", line.sequence);
        // One Continue may only complete the typing, so the loop repeats until entry 1 is left.
        // The limit of three keeps a stuck line from hanging the test.
        for (int i = 0; i < 3 && System.Conversations.CurrentLine?.EntryId == 1; i++) System.Conversations.Continue();
        System.Conversations.Stop();
        Assert.Equal(runs ? new[] { "start", "line 1", "line 1 end", "end" } : Array.Empty<string>(), calls);
        Assert.Null(DialogueMainHandler.current_cutscene);
    }

    [Fact]
    public void Resume_starts_the_talk_at_the_entry_it_stopped_at()
    {
        Build("H.V");
        var (_, hooks) = Setup();
        hooks.conversation = "Talk";
        hooks.last_dialogue_entry_id = 4;
        hooks.Resume();
        Assert.Equal("Who said that?", System.Conversations.CurrentLine!.text);
    }

    [Fact]
    public void The_stump_goes_yorna_roby_yorna_roby_yorna_and_then_yorna_for_good()
    {
        Build("H.V");
        var stump = new SceneObject("Stump").AddComponent<StumpYornaRoby>();
        stump.variable = "stump_visits";
        stump.dialogue_yorna = new SceneObject("Yorna Talk").AddComponent<DialogueHandler>();
        stump.dialogue_roby = new SceneObject("Roby Talk").AddComponent<DialogueHandler>();
        System.Lua.SetVar("stump_visits", 0.0);
        var visits = new List<string>();
        // Seven visits go past the end of the pattern: the variable climbs from 0 to 4 and stays
        // there, and the last three visits all go to Yorna.
        for (int i = 0; i < 7; i++)
        {
            // The counts are taken before the visit, so the one that grew tells which talk ran;
            // "-" would mean that neither did.
            int y = stump.dialogue_yorna.executed_count, r = stump.dialogue_roby.executed_count;
            stump.Execute();
            visits.Add(stump.dialogue_yorna.executed_count > y ? "Y" : stump.dialogue_roby.executed_count > r ? "R" : "-");
        }
        Assert.Equal("YRYRYYY", string.Concat(visits));
        Assert.Equal(4, DialogueVariables.GetInt("stump_visits"));

        // Below zero the variable still rises by one per visit, here from -2 to -1; the stop at 4
        // limits it at the top only.
        System.Lua.SetVar("stump_visits", -2.0);
        stump.Execute();
        Assert.Equal(-1, DialogueVariables.GetInt("stump_visits"));
    }
}
