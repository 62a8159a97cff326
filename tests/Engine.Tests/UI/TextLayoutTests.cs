/*
 * Pins how UIText turns a string into lines and styled runs, using a measurer simple enough that
 * the expected numbers can be worked out by hand. A test builds an element on a fresh canvas,
 * changes its properties, then reads Layout, PlainText or the preferred sizes with no frame
 * stepped in between. Lines and Runs flatten a layout into one string, so that a whole result is
 * compared in a single assert. The static UIText.Measurer is shared state, and the test that
 * replaces it puts it back.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Size 20 with the headless measurer: 10 units per character, 20 per line; a 100-wide rect holds 10 characters.</summary>
public class TextLayoutTests : UITest
{
    /// <summary>"first-last:count" per line, joined by " | ".</summary>
    private static string Lines(TextLayout l) =>
        string.Join(" | ", l.Lines.Select(x => $"{x.FirstCharIndex}-{x.LastCharIndex}:{x.CharCount}"));

    /// <summary>
    /// Indices count characters of the text without tags, and the last index is inclusive. An empty
    /// line therefore ends one before it starts: "a\n" gives 2-1:0. In the last row "ab " closes
    /// early because the 15-letter word cannot join it; that word then fills 3-12, and its
    /// remaining five letters share a line with " rs", which makes 13-20.
    /// </summary>
    [Theory]
    [InlineData("hello world", true, "0-5:6 | 6-10:5")]                   // the break's space ends the first line
    [InlineData("aaaa bbbb cccc", true, "0-9:10 | 10-13:4")]              // a space never wraps by itself
    [InlineData("abcdefghijklmno", true, "0-9:10 | 10-14:5")]             // a word longer than the line breaks between letters
    [InlineData("one\ntwo", true, "0-3:4 | 4-6:3")]                       // the newline belongs to its line
    [InlineData("a\n", true, "0-1:2 | 2-1:0")]                            // a final newline starts an empty line
    [InlineData("\n\nx", true, "0-0:1 | 1-1:1 | 2-2:1")]
    [InlineData("", true, "")]
    [InlineData("hello world", false, "0-10:11")]                         // no wrap: only newlines end lines
    [InlineData("<b>hello</b> <color=#ff0000>world</color>", true, "0-5:6 | 6-10:5")] // tags take no room and no index
    [InlineData("ab cdefghijklmnopq rs", true, "0-2:3 | 3-12:10 | 13-20:8")]
    public void Lines_share_out_the_tag_free_text_with_first_and_last_indices(string text, bool wrap, string expected)
    {
        var canvas = Canvas();
        var t = Text("T", canvas, text, new Vector2(100, 200));
        t.Wrap = wrap;
        var layout = t.Layout;
        Assert.Equal(expected, Lines(layout));
        Assert.Equal(layout.Lines.Count, t.LineCount);
        // The counts must add up to the whole plain text, so break spaces and newlines each belong
        // to a line and none is dropped or counted twice.
        Assert.Equal(layout.Lines.Sum(l => l.CharCount), t.PlainText.Length);
    }

    /// <summary>Run text and its style: b, i, s, u, #colour and size when not the base 20.</summary>
    private static string Runs(TextLayout l) => string.Join(" | ", l.Runs.Select(r =>
    {
        var flags = new List<string>();
        if (r.Bold) flags.Add("b");
        if (r.Italic) flags.Add("i");
        if (r.Strike) flags.Add("s");
        if (r.Underline) flags.Add("u");
        if (r.HasColor) flags.Add(Hex(r.Color));
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        if (r.FontSize != 20f) flags.Add(r.FontSize.ToString(CultureInfo.InvariantCulture));
        return flags.Count == 0 ? r.Text : $"{r.Text}[{string.Join(",", flags)}]";
    }));

    private static string Hex(Color c)
    {
        // Channels are floats from 0 to 1, so rounding is needed to get back the byte written in
        // the tag; a plain cast could land one below.
        static int B(float f) => (int)MathF.Round(f * 255);
        var s = $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}";
        // Alpha is written only when below 1, so opaque colours keep six digits and
        // <color=#00FF0080> gives eight.
        return c.A < 1f ? s + $"{B(c.A):X2}" : s;
    }

    /// <summary>
    /// Each row holds the source, its text without tags, and the expected runs. A closing tag
    /// returns to the enclosing style: in the nested colours "c" is #111111 again, and two strikes
    /// need two closes before " not" is plain. Sizes may be relative to the base 20, so 50% gives
    /// 10 and +4 gives 24.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color> plain", "red plain", "red[#FF0000] |  plain")]
    [InlineData("<color=#0f0>short</color>", "short", "short[#00FF00]")]
    [InlineData("<color=#00FF0080>half</color>", "half", "half[#00FF0080]")]
    [InlineData("<color=\"blue\">quoted name</color>", "quoted name", "quoted name[#0000FF]")]
    [InlineData("<color=#111111>a<color=#222222>b</color>c</color>", "abc", "a[#111111] | b[#222222] | c[#111111]")]
    [InlineData("<b>bold <i>both</i></b>", "bold both", "bold [b] | both[b,i]")]
    [InlineData("<size=10>x</size>y", "xy", "x[10] | y")]
    [InlineData("<size=50%>x</size><size=+4>y</size>", "xy", "x[10] | y[24]")]
    [InlineData("<s><s>struck</s></s> not", "struck not", "struck[s] |  not")]       // nested strike, as a twice-completed quest line
    [InlineData("<s>open to the end", "open to the end", "open to the end[s]")]
    [InlineData("</b>stray close</color>", "stray close", "stray close")]
    [InlineData("<u>under</u>", "under", "under[u]")]
    [InlineData("<unknown>tag", "<unknown>tag", "<unknown>tag")]                    // not ours: shown as written
    [InlineData("a < b", "a < b", "a < b")]
    [InlineData("<color=#zzz>x</color>", "<color=#zzz>x", "<color=#zzz>x")]         // a bad value is text
    [InlineData("<size=0>x", "<size=0>x", "<size=0>x")]
    [InlineData("<noparse><b></noparse>x", "<b>x", "<b>x")]
    [InlineData("<noparse></noparse>plain", "plain", "plain")]                      // the widow fix's empty prefix
    [InlineData("<B>caps</B>", "caps", "caps[b]")]
    public void Rich_text_tags_style_runs_and_leave_the_rest_as_text(string text, string plain, string runs)
    {
        var canvas = Canvas();
        // A width of 1000 holds 100 base-size characters, so no row wraps and runs split only
        // where the style changes.
        var t = Text("T", canvas, text, new Vector2(1000, 100));
        Assert.Equal(plain, t.PlainText);
        // The static Strip must agree with what the element shows, including tags that are
        // rejected and stay as text.
        Assert.Equal(plain, RichText.Strip(text));
        Assert.Equal(runs, Runs(t.Layout));
    }

    [Fact]
    public void Rich_text_off_shows_tags_as_written()
    {
        var t = Text("T", Canvas(), "<b>x</b>", new Vector2(1000, 100));
        t.RichText = false;
        Assert.Equal("<b>x</b>", t.PlainText);
        Assert.False(t.Layout.Runs.Single().Bold);
    }

    [Fact]
    public void A_bigger_size_in_a_line_makes_the_line_taller_and_shares_its_bottom()
    {
        // At size 40 a character is 20 wide and 40 high. "C" thus starts at X 20, after the two
        // 10-wide letters, and sets the height of the first line.
        var t = Text("T", Canvas(), "ab<size=40>C</size>d\nsmall", new Vector2(200, 200));
        var l = t.Layout;
        Assert.Equal(40f, l.Lines[0].Height);
        Assert.Equal(20f, l.Lines[1].Height);
        Assert.Equal(60f, t.PreferredHeight);
        var big = l.Runs.Single(r => r.Text == "C");
        var small = l.Runs.First(r => r.Text == "ab");
        Assert.Equal((0f, 40f), (big.Y, big.Height));
        Assert.Equal((20f, 20f), (small.Y, small.Height));
        Assert.Equal((20f, 20f), (big.X, big.Width));
        Assert.Equal(40f, l.Runs.Single(r => r.Text == "small").Y);
    }

    [Theory]
    [InlineData(UITextAlign.TopLeft, 0f, 0f)]
    [InlineData(UITextAlign.Top, 50f, 0f)]
    [InlineData(UITextAlign.TopRight, 100f, 0f)]
    [InlineData(UITextAlign.Center, 50f, 40f)]
    [InlineData(UITextAlign.BottomRight, 100f, 80f)]
    [InlineData(UITextAlign.BottomLeft, 0f, 80f)]
    public void Alignment_offsets_each_line_in_its_rect(UITextAlign align, float x, float y)
    {
        // Ten characters make a line of 100 by 20 in a rect of 200 by 100, which leaves 100 across
        // and 80 down. Centring takes half of each, 50 and 40; right and bottom take it all.
        var t = Text("T", Canvas(), "abcdefghij", new Vector2(200, 100));
        t.Alignment = align;
        var line = t.Layout.Lines.Single();
        Assert.Equal((x, y), (line.X, line.Y));
        Assert.Equal((x, y), (t.Layout.Runs[0].X, t.Layout.Runs[0].Y));
    }

    [Fact]
    public void Layout_is_rebuilt_when_the_text_width_or_size_changes_and_kept_otherwise()
    {
        var t = Text("T", Canvas(), "hello world", new Vector2(100, 100));
        var first = t.Layout;
        // The same instance must come back while nothing has changed, since reading Layout
        // repeatedly should not lay the text out again.
        Assert.Same(first, t.Layout);
        // The text needs 110 at size 20: two lines in the old width of 100, one in 200. A stale
        // layout would still report two.
        t.Rect.SizeDelta = new Vector2(200, 100);
        Assert.Equal(1, t.LineCount);
        t.FontSize = 40;
        Assert.Equal(2, t.LineCount); // 20 per letter: "hello world" needs 220
        t.Text = "hi";
        Assert.Equal("hi", t.PlainText);
        Assert.Equal(1, t.LineCount);
    }

    [Fact]
    public void Preferred_sizes_follow_the_longest_line_and_the_wrapped_height()
    {
        var t = Text("T", Canvas(), "short\na much longer line", new Vector2(100, 10));
        // The longest line between newlines has 18 characters, so the preferred width is 180 even
        // though the rect is only 100 wide.
        Assert.Equal(180f, t.PreferredWidth);
        Assert.Equal(80f, t.PreferredHeight); // "short", "a much ", "longer ", "line"
        // At a width of 1000 only the newline breaks the text, leaving two lines of 20. The width
        // passed in is used instead of the rect's own.
        Assert.Equal(40f, t.PreferredHeightFor(1000f));
    }

    [Fact]
    public void A_measurer_set_by_the_backend_changes_layout()
    {
        // The measurer is static, so it is restored in the finally block even when an assert
        // fails; otherwise later tests would measure with the wrong numbers.
        var old = UIText.Measurer;
        try
        {
            var t = Text("T", Canvas(), "abcd", new Vector2(1000, 100));
            // Reading the width here builds a layout with the old measurer, so the next width
            // shows that an existing element notices the swap. The new one gives 1 x 20 per
            // character, 80 for four, and a line height of 1.5 x 20 = 30.
            Assert.Equal(40f, t.Layout.Width);
            UIText.Measurer = new MonospaceTextMeasurer(charWidth: 1f, lineHeightFactor: 1.5f);
            Assert.Equal(80f, t.Layout.Width);
            Assert.Equal(30f, t.PreferredHeight);
        }
        finally { UIText.Measurer = old; }
    }
}
