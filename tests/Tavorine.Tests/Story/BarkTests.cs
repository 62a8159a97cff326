/*
 * Checks what makes barks speak, repeat and vanish, and when the something-to-say icons show. Each
 * test builds a short row with the hero and a villager, adds the component under test, triggers
 * it, and mostly reads the result through Shown. Loops and delays advance only through Frames and
 * Seconds, so the waits are chosen to fall just before or after an expected moment. Bad input is
 * checked through the log, which must name the calling object.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

/// <summary>Barks fired by moves, zones and loops, the helpers that hide them, and the something-to-say icons.</summary>
public sealed class BarkTests : StoryTest
{
    /// <summary>
    /// Empty once nothing is playing, so a text left in a hidden display is not taken for a new
    /// bark.
    /// </summary>
    private string Shown => BarkDisplay.IsPlaying ? BarkDisplay.Text : "";

    [Fact]
    public void The_traveller_says_a_text_per_move_then_the_repeat_and_asks_for_one_reload()
    {
        Build("H..V");
        var traveller = new SceneObject("Traveller").AddComponent<BarkAfterMovement>();
        // Seven texts serve moves 1 to 7; moves 8 and 9 fall past the end and get repeat_text.
        traveller.bark_texts.AddRange(Enumerable.Range(0, 7).Select(i => $"text {i}"));
        traveller.repeat_text = "Again?";
        var said = new List<string>();
        for (int move = 1; move <= 9; move++)
        {
            if (move == 1)
            {
                G.Line.MoveInit(Hero.mySlot, Vector3.UnitX, true); // a real move reaches it through the end pass
                Seconds(1f);
            }
            else traveller.ExecuteBark();
            said.Add(Shown);
            if (move == 8)
            {
                Assert.True(traveller.IsInvoking(nameof(BarkAfterMovement.ResetScene)));
                // Cancelling also sets up the last check: move 9 runs with reset_called already
                // true and must not schedule the reload again.
                traveller.CancelInvoke(); // the test host has no scene to reload
            }
        }
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"text {i}").Concat(new[] { "Again?", "Again?" }), said);
        Assert.True(traveller.reset_called);
        Assert.False(traveller.IsInvoking(nameof(BarkAfterMovement.ResetScene)));
    }

    [Fact]
    public void Fewer_texts_than_counted_moves_say_nothing_for_the_missing_ones()
    {
        Build("H.V");
        var traveller = new SceneObject("Traveller").AddComponent<BarkAfterMovement>();
        traveller.bark_texts.Add("only one");
        traveller.force_reset = false;
        traveller.ExecuteBark();
        Assert.Equal("only one", Shown);
        // Hidden first, or the old line would still be playing and the empty result below would
        // prove nothing.
        BarkDisplay.Hide();
        traveller.ExecuteBark();
        Assert.Equal("", Shown);
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains("Traveller"));
    }

    /// <summary>
    /// Entry 0 walks the conversation in order and wraps after its second line; any other number
    /// tested here, 2, names one line that is said each time.
    /// </summary>
    [Theory]
    [InlineData(0, "One.,Two.,One.")]
    [InlineData(2, "Two.,Two.,Two.")]
    public void A_simple_bark_walks_its_kept_history_or_always_says_its_fixed_entry(int entry, string expected)
    {
        Build("H.V");
        var bark = Villager.SceneObject.AddComponent<SimpleBark>();
        bark.conversation = "Bed";
        bark.dialogue_entry_id = entry;
        bark.barkOrder = BarkOrder.Sequential;
        bark.not_yorna = Villager.SceneObject;
        Frames(1);
        var said = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            bark.Execute();
            said.Add(Shown);
        }
        Assert.Equal(expected, string.Join(",", said));
    }

    [Fact]
    public void A_delayed_bark_holds_the_dialogue_interface_half_a_second_and_gives_it_back_when_cut_short()
    {
        Build("H.V");
        var bark = new SceneObject("Bark Spot").AddComponent<SimpleBark>();
        bark.manual_bark = "Psst.";
        bark.dialogue_entry_id = 1;
        bark.execute_with_delay = true;
        Frames(1);
        bark.Execute();
        // The delay does not hold back the text: the line shows at once, and only the hold on the
        // interface lasts.
        Assert.Equal((1, "Psst."), (Handler.stand_by_count, Shown));
        // Checked at 0.4 s and 0.6 s, on both sides of the half second.
        Seconds(0.4f);
        Assert.Equal(1, Handler.stand_by_count);
        Seconds(0.2f);
        Assert.Equal(0, Handler.stand_by_count);

        bark.Execute();
        // Switched off in the middle of the hold. The count must still return to 0, or the
        // interface would stay held with nobody left to release it.
        bark.SceneObject.SetActive(false);
        Frames(2);
        Assert.Equal(0, Handler.stand_by_count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repeating_loop_stops_when_disabled_a_started_one_runs_on_and_barks_only_while_enabled(bool repeat)
    {
        Build("H.V");
        var bark = new SceneObject("Chatter").AddComponent<SimpleBark>();
        bark.manual_bark = "Hm.";
        bark.dialogue_entry_id = 1;
        // Equal bounds take the chance out of the interval: 1.1 s is enough for one bark, and 2.2
        // s for two.
        bark.minSeconds = bark.maxSeconds = 1f;
        bark.repeat = repeat;
        // The component was enabled before repeat was set, so it is switched off and on to let
        // enabling see the value.
        bark.Enabled = false;
        bark.Enabled = true;
        bark.StartBarkLoop(); // nothing when the repeat already started it
        Seconds(1.1f);
        Assert.Equal("Hm.", Shown);
        BarkDisplay.Hide();

        bark.Enabled = false;
        Seconds(2.2f);
        Assert.Equal("", Shown);
        // With repeat, disabling ends the loop and clears started. A loop begun by StartBarkLoop
        // keeps running silently, so started stays true.
        Assert.Equal(!repeat, bark.started);
        bark.Enabled = true;
        Seconds(1.1f);
        Assert.Equal("Hm.", Shown); // the repeat starts again; the other never stopped
    }

    [Fact]
    public void Unknown_bark_titles_and_entry_positions_bark_nothing_and_name_the_object()
    {
        Build("H.V");
        var line = new SceneObject("Line Caller").AddComponent<ExecuteCustomBarkLine>();
        line.conversation = "Bed";
        line.dialogue_entry = 9;
        line.Execute();
        line.conversation = "Nope";
        line.Execute();
        var bark = new SceneObject("Bark Caller").AddComponent<SimpleBark>();
        bark.conversation = "Nope";
        Frames(1);
        bark.SimpleExecution();
        Assert.Equal("", Shown);
        // Three bad calls, three messages: a position outside the conversation, and an unknown
        // title from each of the two components.
        var errors = LogSink.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("Line Caller") && m.Contains("position 9"));
        Assert.Contains(errors, m => m.Contains("Line Caller") && m.Contains("\"Nope\""));
        Assert.Contains(errors, m => m.Contains("Bark Caller") && m.Contains("\"Nope\""));

        // The same component with valid values speaks, so the silence above came from the bad
        // input.
        line.conversation = "Bed";
        line.dialogue_entry = 2;
        line.Execute();
        Assert.Equal("Two.", Shown);
    }

    [Fact]
    public void Helpers_hide_running_barks_when_called_or_when_a_talk_starts()
    {
        Build("H.V");
        new SceneObject("Hider").AddComponent<HideBarkManually>();
        Villager.SceneObject.AddComponent<HideBarksOnConversation>();
        Handler.BarkString("Loud.", Villager.Transform);
        Engine.Scenes.SceneQuery.FindAll<HideBarkManually>()[0].Hide();
        Assert.Equal("", Shown);
        // Barks again, because the manual Hide has already cleared the display and the talk needs
        // something to hide.
        Handler.BarkString("Loud.", Villager.Transform);
        System.Conversations.Start("Talk", Hero.Transform, Villager.Transform);
        Assert.Equal("", Shown);
    }

    [Fact]
    public void Icons_are_out_of_the_camera_during_a_talk_and_show_by_their_condition_at_its_end()
    {
        Build("H.V");
        // an icon made before the registry is taken in when the registry comes
        var early = new SceneObject("Early Icon") { Layer = SomethingToSayController.IconLayer };
        early.AddComponent<SpriteRenderer>();
        early.AddComponent<SomethingToSayController>().condition = "Var.ended_well == true";
        var registry = Handler.SceneObject.AddComponent<DialogueIconUpdate>();
        var late = new SceneObject("Late Icon") { Layer = SomethingToSayController.IconLayer };
        late.AddComponent<SpriteRenderer>();
        var lateIcon = late.AddComponent<SomethingToSayController>();
        // The two conditions are opposites. While ended_well is not set, this one holds and the
        // early one fails; setting it to true swaps them.
        lateIcon.condition = "Var.ended_well ~= true";
        Frames(1);
        Assert.Equal(2, registry.all.Count);
        Assert.True(lateIcon.showing);
        Assert.False(early.GetComponent<SpriteRenderer>()!.Enabled);

        System.Conversations.Start("Talk", Hero.Transform, Villager.Transform);
        // Icons are hidden in a talk by taking their layer's bit out of the camera's culling mask,
        // not by changing each icon, so the bit must be back afterwards.
        int bit = 1 << SomethingToSayController.IconLayer;
        Assert.Equal(0, Cam.CullingMask & bit);
        // Set while the talk is running, so the swapped icons show that the conditions are read
        // again at its end.
        System.Vars.Set("ended_well", true);
        System.Conversations.Stop();
        Assert.Equal(bit, Cam.CullingMask & bit);
        Assert.True(early.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(lateIcon.showing);

        // A destroyed icon must drop out of the registry, leaving only the early one.
        SceneObject.Destroy(late);
        Frames(1);
        registry.CheckAll();
        Assert.Single(registry.all);
    }
}
