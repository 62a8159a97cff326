/*
 * Checks the text each frame, but works only when it differs from the last text seen. If the last
 * of two or more lines has fewer than min_amount characters, the text is stripped of the listed
 * rich-text tags and a line break is put near the end of the line before. The result replaces the
 * component's text, so its formatting tags are lost.
 */
using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>Moves a too-short last line of a text up: a line break earlier in the line before gives it company.</summary>
public sealed class HangingWidows : Component
{
    public const string NoParse = "<noparse></noparse>";

    private static readonly string[] ValuedTags =
    {
        "align", "size", "cspace", "font", "indent", "line-height", "line-indent", "link", "margin", "margin-left",
        "margin-right", "mark", "mspace", "noparse", "nobr", "page", "pos", "space", "sprite index", "sprite name",
        "sprite", "style", "voffset", "width",
    };

    private static readonly string[] PlainTags = { "u", "s", "sup", "sub", "allcaps", "smallcaps", "uppercase", "noparse", "nobr" };

    public UIText? text_comp;
    public string old_text = "";
    public int min_amount = 12;

    protected override void OnCreate() => text_comp ??= GetComponent<UIText>();

    protected override void OnFrame()
    {
        if (!text_comp.IsAlive() || text_comp.Text == old_text) return;
        old_text = text_comp.Text;
        var layout = text_comp.Layout;
        if (layout.LineCount < 2) return;
        var last = layout.Lines[layout.LineCount - 1];
        if (last.CharCount >= min_amount) return;
        string plain = RemoveRichText(old_text);
        // The break goes in front of the line's third-last index: a LastCharIndex of 20 gives 18,
        // so the text from 18 on moves down.
        int at = layout.Lines[layout.LineCount - 2].LastCharIndex - 2;
        // a second-to-last line of one or two characters has no room for the break
        if (at < 0 || at > plain.Length) return;
        string fixedText = NoParse + plain.Insert(at, "\n");
        text_comp.Text = fixedText;
        // Remembering the rewritten text keeps the next frame from treating it as new and breaking
        // it again.
        old_text = fixedText;
    }

    public static string RemoveRichText(string text)
    {
        text = RemoveRichTextDynamicTag(text, "color");
        text = RemoveRichTextTag(text, "b", true);
        text = RemoveRichTextTag(text, "i", true);
        foreach (var tag in ValuedTags) text = RemoveRichTextDynamicTag(text, tag);
        foreach (var tag in PlainTags) text = RemoveRichTextTag(text, tag, true);
        return text;
    }

    /// <summary>
    /// Removes valued tags: "&lt;color=red&gt;Hi&lt;/color&gt;" loses 11 characters at index 0,
    /// then the closing tag, leaving "Hi". An opening tag without "&gt;" ends the search and stays.
    /// </summary>
    public static string RemoveRichTextDynamicTag(string text, string tag)
    {
        string open = "<" + tag + "=";
        int start = 0;
        while (true)
        {
            int i = text.IndexOf(open, start, StringComparison.Ordinal);
            if (i < 0) break;
            int end = text.IndexOf('>', i);
            if (end < 0) break;
            text = text.Remove(i, end - i + 1);
            start = i;
        }
        return text.Replace("</" + tag + ">", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// With isStart both the opening and the closing tag go; without it, only the closing one.
    /// </summary>
    public static string RemoveRichTextTag(string text, string tag, bool isStart)
    {
        text = text.Replace(isStart ? "<" + tag + ">" : "</" + tag + ">", "", StringComparison.Ordinal);
        if (isStart) text = text.Replace("</" + tag + ">", "", StringComparison.Ordinal);
        return text;
    }
}
