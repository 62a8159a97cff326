using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Menus;

/// <summary>A too-short last line of a text is moved up once; rich-text tags are taken out first.</summary>
public class WidowTests : GridTest
{
    // 20 characters a line: a font of 20 in a rectangle 200 wide, at half a font size a character
    private UIText Text(string s)
    {
        var o = new SceneObject("Text");
        UIRect.Of(o).SizeDelta = new Vector2(200f, 400f);
        var t = o.AddComponent<UIText>();
        t.FontSize = 20f;
        t.Text = s;
        o.AddComponent<HangingWidows>();
        return t;
    }

    [Theory]
    [InlineData("one short line")]
    [InlineData("aaaaa bbbbb ccccc dddddddddddddd")] // a last line of 14 characters
    [InlineData("x\ny")] // a line before of one character: no room for the break
    public void A_text_without_a_widow_or_without_room_for_the_fix_is_left_as_it_is(string s)
    {
        var t = Text(s);
        Frames(2);
        Assert.Equal(s, t.Text);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_widow_gets_a_line_break_in_the_line_before_once()
    {
        var t = Text("aaaaa <b>bbbbb</b> ccccc ddd");
        Frame();
        Assert.StartsWith(HangingWidows.NoParse, t.Text);
        string body = t.Text[HangingWidows.NoParse.Length..];
        Assert.DoesNotContain("<b>", body);
        Assert.Equal(1, body.Count(c => c == '\n'));
        Assert.Equal("aaaaa bbbbb ccccc ddd", body.Replace("\n", ""));
        string once = t.Text;
        Frames(3);
        Assert.Equal(once, t.Text);
    }

    [Theory]
    [InlineData("<color=#ff0000>red</color> and <b>bold</b> <i>it</i>", "red and bold it")]
    [InlineData("<size=40>big</size><sprite name=\"x\"> <u>u</u><nobr>n</nobr>", "big un")]
    [InlineData("open <size=40 and on", "open <size=40 and on")] // no closing '>': left as it is
    public void Rich_text_tags_are_removed(string s, string plain) =>
        Assert.Equal(plain, HangingWidows.RemoveRichText(s));
}
