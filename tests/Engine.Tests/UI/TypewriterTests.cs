/*
 * Checks how UITypewriter reveals a UIText over time and which events it raises on the way. Make
 * builds the pair and logs the events into _events, then a test calls Play and steps frames of a
 * fixed length, so the number of characters due is elapsed time times rate. Results are read from
 * three sides: the writer's own state, the order of the logged events, and the text in the draw
 * commands.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TypewriterTests : UITest
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Listeners are attached before the first frame and before Play, so the log holds the events
    /// from the very start.
    /// </summary>
    private (UIText Text, UITypewriter Writer) Make(string text, float rate)
    {
        var t = Text("Line", Canvas(), text, new Vector2(1000, 100));
        var w = t.SceneObject.AddComponent<UITypewriter>();
        w.CharactersPerSecond = rate;
        w.Started.AddListener(() => _events.Add("start"));
        w.CharacterShown.AddListener(i => _events.Add($"char {i}"));
        w.Finished.AddListener(() => _events.Add("end"));
        Frame(); // first-frame callbacks
        return (t, w);
    }

    /// <summary>
    /// Joins the text that is really drawn, not the text that is set, so a partial reveal shows up
    /// here as a shorter string.
    /// </summary>
    private string Shown() => string.Concat(Draw().Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text));

    [Fact]
    public void Reveals_floor_of_time_times_rate_from_the_frame_after_play_and_finishes_once()
    {
        var (text, w) = Make("hello", rate: 10);
        w.Play();
        // Play itself reveals nothing; the first characters can come only with a later frame.
        Assert.Equal("", Shown());
        var shownPerFrame = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            Frame(0.05f);
            shownPerFrame.Add(w.ShownCount);
        }
        // 0.05 s per frame at 10 per second: one character every second frame
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 5 }, shownPerFrame);
        // The last character arrives in the tenth frame and two more frames follow, so a single
        // "end" shows that finishing does not repeat.
        Assert.Equal(new[] { "start", "char 0", "char 1", "char 2", "char 3", "char 4", "end" }, _events);
        Assert.False(w.IsRunning);
        // -1 lifts the limit, so the finished text is drawn whole.
        Assert.Equal(-1, text.MaxVisibleCharacters);
        Assert.Equal("hello", Shown());
    }

    [Fact]
    public void Partial_text_is_drawn_and_tags_cost_no_time()
    {
        var (_, w) = Make("<b>ab</b> <color=#ff0000>cd</color>", rate: 20);
        w.Play();
        Frames(4, 0.05f); // 0.2 s: 4 characters of "ab cd"
        Assert.Equal(4, w.ShownCount);
        var runs = Draw().Where(c => c.Kind == UIDrawKind.Text).ToList();
        Assert.Equal(new[] { "ab", "c" }, runs.Select(r => r.Text)); // the space draws nothing
        Assert.True(runs[0].Bold);
        Assert.Equal(10f, runs[1].Rect.Width); // one character of the "cd" run
        // The fifth frame brings the fifth and last visible character, which ends the run; had the
        // tags counted, it would still be going.
        Frame(0.05f);
        Assert.False(w.IsRunning);
    }

    [Fact]
    public void Skip_shows_everything_at_once_and_raises_only_the_end()
    {
        var (_, w) = Make("a long line of text", rate: 10);
        w.Play();
        Frames(3, 0.1f);
        // Drops the start and the three characters already revealed, leaving only what Skip
        // raises. The characters it jumps over get no event of their own.
        _events.Clear();
        w.Skip();
        Assert.Equal(new[] { "end" }, _events);
        Assert.Equal("a long line of text", Shown());
        Frames(5, 0.1f);
        w.Skip(); // not running: nothing
        Assert.Equal(new[] { "end" }, _events);
    }

    [Fact]
    public void A_fast_rate_shows_several_characters_in_one_frame_each_with_its_event()
    {
        var (_, w) = Make("abc", rate: 1000);
        w.Play();
        // 0.05 s at 1000 per second makes 50 characters due, but the count stops at the three
        // there are.
        Frame(0.05f);
        Assert.Equal(new[] { "start", "char 0", "char 1", "char 2", "end" }, _events);
    }

    [Fact]
    public void Empty_text_starts_and_finishes_at_once_and_play_with_text_restarts()
    {
        var (text, w) = Make("", rate: 10);
        w.Play();
        // No frame has passed since Play, so both events are raised within the call.
        Assert.Equal(new[] { "start", "end" }, _events);
        w.Play("xy");
        Assert.Equal("xy", text.Text);
        Assert.True(w.IsRunning);
        Frames(2, 0.1f);
        Assert.Equal(new[] { "start", "end", "start", "char 0", "char 1", "end" }, _events);
    }

    [Fact]
    public void Scaled_time_stops_it_and_real_time_does_not()
    {
        var (_, w) = Make("abcd", rate: 10);
        Host.TimeScale = 0f;
        w.Play();
        // Half a second at 10 per second would reveal all four characters if the time scale were
        // ignored.
        Frames(5, 0.1f);
        Assert.Equal(0, w.ShownCount);
        w.UseRealTime = true;
        // Two frames give exactly two characters, so the time spent stopped is not made up after
        // the switch.
        Frames(2, 0.1f);
        Assert.Equal(2, w.ShownCount);
    }

    [Fact]
    public void Disabling_mid_reveal_leaves_the_whole_text_shown()
    {
        var (text, w) = Make("abcdef", rate: 10);
        w.Play();
        Frames(2, 0.1f);
        // Two characters are out when the object goes inactive, which ends the reveal. It is
        // activated again so that its text can be drawn and checked.
        text.SceneObject.SetActive(false);
        text.SceneObject.SetActive(true);
        Assert.False(w.IsRunning);
        Assert.Equal("abcdef", Shown());
    }
}
