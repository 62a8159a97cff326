/*
 * Plays the shared story through ConversationRunner and checks the lines, choices, variables and
 * messages that result. Start looks for a first line whose condition holds, Continue leaves the
 * current line, and Choose takes a response by its index from 0. The recorders on the manager,
 * hero and villager write into one list, which is split by object name to check the order each one
 * saw. With a panel set, a press may go to finishing the typed text instead of moving on.
 */
using Engine.Core;
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

public sealed class ConversationRunnerTests : DialogueTest
{
    private ConversationRunner Runner => System.Conversations;

    [Fact]
    public void Messages_reach_the_manager_and_both_participants_in_order()
    {
        Assert.True(Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform));
        Assert.True(Runner.IsActive);
        Assert.Equal("Hello! Do you like flowers?", Runner.CurrentLine!.text);
        Assert.Same(Villager.Transform, Runner.CurrentLine.speaker);
        Assert.Same(Hero.Transform, Runner.CurrentLine.listener);
        Runner.Continue();
        Assert.Equal(new[] { "Yes", "No" }, Runner.Responses.Select(r => r.Text));
        Assert.True(Runner.Choose(1)); // "No" has no text: its script runs and its link is followed
        Runner.Continue();
        Assert.False(Runner.IsActive);

        // Entry 3 sends its Line and LineEnd although it has no text to wait on, so the one
        // Continue after the choice already ends entry 4.
        string[] each = { "Start", "Line 1", "LineEnd 1", "Line 3", "LineEnd 3", "Line 4", "LineEnd 4", "End" };
        foreach (var who in new[] { "Manager", "Yorna", "Villager" })
            Assert.Equal(each, Messages.Where(m => m.StartsWith(who + ".")).Select(m => m[(who.Length + 1)..]));
        Assert.Equal("no", System.Vars.GetString("answer"));
        Assert.Equal(1, System.Vars.GetInt("visits"));
    }

    [Fact]
    public void A_choice_follows_its_link_and_runs_its_script_and_the_second_visit_differs()
    {
        Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform);
        Runner.Continue();
        Runner.Choose(0);
        Assert.Equal("I love them.", Runner.CurrentLine!.text);
        Assert.True(System.Vars.GetBool("asked"));
        Runner.Continue();
        Assert.Equal("Good to know.", Runner.CurrentLine!.text);
        Runner.Continue();
        Assert.False(Runner.IsActive);

        Assert.True(Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform));
        // The first visit set "asked", which closes entry 1, so the start takes its second link,
        // to entry 5. That entry has no script, and "visits" stays at 1.
        Assert.Equal("Nice to see you again.", Runner.CurrentLine!.text);
        Assert.Equal(1, System.Vars.GetInt("visits"));
    }

    [Fact]
    public void IsActive_is_false_during_the_end_message_so_a_handler_can_start_the_next()
    {
        var seen = new List<bool>();
        var rec = Manager.GetComponent<MessageRecorder>()!;
        bool chained = false;
        rec.OnMessage = what =>
        {
            if (what != "End") return;
            seen.Add(Runner.IsActive);
            // This start runs inside the Continue that is ending the first conversation. Anything
            // the runner clears must be cleared before "End" goes out, or it would wipe the new
            // conversation.
            if (!chained) { chained = true; Assert.True(Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform)); }
        };
        // With "asked" set the start goes to entry 5, which has no links, so a single Continue
        // ends it.
        System.Vars.Set("asked", true);
        Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform);
        Runner.Continue();
        Assert.Equal(new[] { false }, seen);
        // the chained conversation keeps its participants and runs on
        Assert.True(Runner.IsActive);
        Assert.Same(Hero.Transform, Runner.CurrentActor);
        Assert.Equal("Nice to see you again.", Runner.CurrentLine!.text);
    }

    /// <summary>
    /// One title is not in the story, one has a false condition on its only line, and one is empty.
    /// "Never" shows that a line to speak must be found before a Start message is sent.
    /// </summary>
    [Theory]
    [InlineData("No Such Title")]
    [InlineData("Never")]
    [InlineData("")]
    public void A_conversation_that_cannot_start_returns_false_with_no_messages(string title)
    {
        Assert.False(Runner.Start(title, Hero.Transform, Villager.Transform));
        Assert.False(Runner.IsActive);
        Assert.Empty(Messages);
    }

    [Fact]
    public void A_conversation_with_no_one_to_play_its_actor_still_tells_the_manager_it_began_and_ended()
    {
        // "Alone" names actor 9, which the story does not define, and no conversant, so only the
        // manager is left to be told.
        Assert.True(Runner.Start("Alone"));
        Assert.Null(Runner.CurrentActor);
        Assert.Null(Runner.CurrentLine!.speaker);
        Runner.Continue();
        Assert.Equal(new[] { "Manager.Start", "Manager.Line 1", "Manager.LineEnd 1", "Manager.End" }, Messages);
    }

    [Fact]
    public void A_line_with_a_delay_takes_no_press_before_it_runs_out()
    {
        // Delay(0.5) is 30 frames at 60 a second: the presses after 0 and 20 frames do nothing,
        // and the one after 32 ends the conversation.
        Assert.True(Runner.Start("Slow"));
        Runner.Continue();
        Frames(20); // a third of a second
        Runner.Continue();
        Assert.True(Runner.IsActive);
        Frames(12);
        Runner.Continue();
        Assert.False(Runner.IsActive);
    }

    [Fact]
    public void A_start_while_one_runs_is_refused()
    {
        Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform);
        Messages.Clear();
        Assert.False(Runner.Start("Meadow/Villager"));
        Assert.Empty(Messages);
        Assert.True(LogSink.Contains("cannot start"));
    }

    [Fact]
    public void Participants_come_from_the_registry_then_the_scene_by_actor_name()
    {
        var stand_in = Probe("Someone");
        System.Actors.Register("Yorna", stand_in.Transform);
        Runner.Start("Meadow/Villager");
        Assert.Same(stand_in.Transform, Runner.CurrentActor);
        Assert.Same(Villager.Transform, Runner.CurrentConversant);
    }

    [Fact]
    public void The_first_press_completes_the_typewriter_the_second_advances()
    {
        var panel = new FakePanel { Typing = true };
        System.Panel = panel;
        Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform);
        Assert.Equal("Hello! Do you like flowers?", panel.Shown.Single());
        Runner.Continue();
        Assert.Equal(1, Runner.CurrentLine!.EntryId);
        Runner.Continue();
        Assert.Equal(new[] { "Yes", "No" }, panel.Menu);
        Runner.Choose(0);
        Runner.Continue(); // typing again
        Runner.Continue();
        Runner.Continue();
        Runner.Continue();
        Assert.False(Runner.IsActive);
        Assert.Equal(1, panel.Closed);
    }

    [Fact]
    public void Texts_follow_the_language()
    {
        System.SetLanguage("fr");
        Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform);
        Assert.Equal("Bonjour !", Runner.CurrentLine!.text);
    }

    [Fact]
    public void Quest_observers_are_checked_at_each_spoken_line()
    {
        var calls = new List<string>();
        System.Quests.AddObserver("Flowers", (q, s) => calls.Add($"{q}:{s}"));
        // Setting the state does not call the observer; the next spoken line does. The line after
        // the choice adds no call, because the state has not changed since it was reported.
        System.Quests.SetState("Flowers", QuestState.Active);
        Assert.Empty(calls);
        Runner.Start("Meadow/Villager", Hero.Transform, Villager.Transform);
        Assert.Equal(new[] { "Flowers:Active" }, calls);
        Runner.Continue();
        Runner.Choose(0);
        Assert.Single(calls);
    }

    private sealed class FakePanel : IConversationPanel
    {
        public readonly List<string> Shown = new();
        public List<string> Menu = new();
        public bool Typing;
        public int Closed;

        public void ShowLine(LineInfo line) { Shown.Add(line.text); Typing = true; }
        public void ShowResponses(IReadOnlyList<DialogueResponse> responses) => Menu = responses.Select(r => r.Text).ToList();
        /// <summary>
        /// Returns true only if text was still being typed, which uses up the press. The next call
        /// returns false, and the runner moves on.
        /// </summary>
        public bool FinishTyping() { bool was = Typing; Typing = false; return was; }
        public void Close() => Closed++;
    }
}
