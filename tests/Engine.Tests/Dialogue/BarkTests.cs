/*
 * Checks barks, the lines shown on a BarkUI outside any conversation, mostly with the
 * "Meadow/Flowers" entries of the shared story. The constructor gives the villager a display, and
 * the Bark helper plays one line there and hands back the text shown. The BarkHistory passed in
 * holds the place in the order, so tests reuse one to move on and make a new one to start over.
 */
using Engine.Core;
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

public sealed class BarkTests : DialogueTest
{
    private readonly BarkUI _display;

    public BarkTests()
    {
        _display = Probe("Bark Display").AddComponent<BarkUI>();
        Villager.AddComponent<DialogueSpeaker>().bark_ui = _display;
    }

    private string Bark(BarkHistory history)
    {
        Assert.True(System.Barks.Bark("Meadow/Flowers", Villager.Transform, null, history));
        return _display.Text;
    }

    [Fact]
    public void A_sequential_order_goes_round_the_valid_lines_and_a_new_history_starts_again()
    {
        var kept = new BarkHistory(BarkOrder.Sequential);
        // "Three." has the condition "false", so the round is two lines long and the third bark is
        // back at "One.".
        Assert.Equal(new[] { "One.", "Two.", "One." }, new[] { Bark(kept), Bark(kept), Bark(kept) });
        Assert.Equal("One.", Bark(new BarkHistory(BarkOrder.Sequential)));
        Assert.Equal("One.", Bark(new BarkHistory(BarkOrder.Sequential)));
        Assert.Equal("One.", Bark(new BarkHistory(BarkOrder.FirstValid)));
        Assert.Contains(Bark(new BarkHistory(BarkOrder.Random)), new[] { "One.", "Two." });
    }

    [Fact]
    public void A_bark_runs_its_script_shows_for_its_time_and_never_makes_a_conversation_active()
    {
        var h = new BarkHistory(BarkOrder.Sequential);
        Bark(h);
        Bark(h); // "Two." sets a variable
        Assert.True(System.Vars.GetBool("barked"));
        Assert.False(System.Conversations.IsActive);
        Assert.True(_display.IsPlaying);
        Assert.Equal(Barks.MinSeconds, _display.SecondsLeft, 3);
        // At 60 frames a second, 110 frames are about 1.83 seconds and 15 more bring it to 2.08,
        // so the display has to stop between the two.
        Frames(110);
        Assert.True(_display.IsPlaying);
        Frames(15);
        Assert.False(_display.IsPlaying);
        Assert.Equal(4.5f, Barks.SecondsFor(new string('x', 45)), 3);
    }

    [Fact]
    public void Bark_messages_reach_the_manager_speaker_and_display_and_a_new_bark_ends_the_old()
    {
        Bark(new BarkHistory(BarkOrder.FirstValid));
        Assert.True(System.Barks.BarkText("Hey!", Villager.Transform));
        Assert.Equal("Hey!", _display.Text);
        // The display sits on its own object and hears the messages apart from the speaker. "Hey!"
        // cuts "One." short, and the old BarkEnd must come before the new BarkStart.
        foreach (var who in new[] { "Manager", "Villager", "Bark Display" })
            Assert.Equal(new[] { "BarkStart", "BarkLine One.", "BarkEnd", "BarkStart", "BarkLine Hey!" },
                Messages.Where(m => m.StartsWith(who + ".")).Select(m => m[(who.Length + 1)..]));
        Frames(130);
        Assert.Equal("Manager.BarkEnd", Messages.Last(m => m.StartsWith("Manager.")));
    }

    [Fact]
    public void A_speaker_without_a_display_uses_the_default_one()
    {
        var fallback = new SceneObject("Default Bark").AddComponent<BarkUI>();
        System.DefaultBarkUI = fallback;
        Assert.True(System.Barks.BarkText("Hello", Hero.Transform));
        Assert.Equal("Hello", fallback.Text);
        // The hero has no DialogueSpeaker, so without a default there is no display left to use.
        System.DefaultBarkUI = null;
        Assert.False(System.Barks.BarkText("Hello", Hero.Transform));
        Assert.True(LogSink.Contains("has no bark display"));
    }

    [Fact]
    public void An_unknown_or_silent_bark_shows_nothing()
    {
        Assert.False(System.Barks.Bark("Nope", Villager.Transform, null, new BarkHistory(BarkOrder.Random)));
        Assert.False(System.Barks.Bark("Never", Villager.Transform, null, new BarkHistory(BarkOrder.Random)));
        Assert.False(_display.IsPlaying);
        Assert.Empty(Messages);
    }
}
