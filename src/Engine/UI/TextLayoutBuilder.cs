/*
 * Turns a text into positioned lines and style runs in two stages. Parse strips the tags and
 * measures each character, which needs no rectangle, so its ParsedText can serve layouts of
 * different sizes. Layout only reads that result: it first picks the line breaks, then measures
 * every line, and last places lines and runs, because vertical alignment needs the total height.
 * Plain, Styles and Advances share one index throughout, and both stages should get the same font
 * and measurer, or widths and heights won't belong together.
 */
using System.Text;

namespace Engine.UI;

/// <summary>A text after its tags: the shown characters, each one's style and advance.</summary>
internal sealed class ParsedText
{
    public ParsedText(string plain, TextStyle[] styles, float[] advances, float unwrappedWidth)
    {
        Plain = plain;
        Styles = styles;
        Advances = advances;
        UnwrappedWidth = unwrappedWidth;
    }

    public string Plain { get; }
    public TextStyle[] Styles { get; }
    public float[] Advances { get; }

    /// <summary>The widest line when only line breaks end lines.</summary>
    public float UnwrappedWidth { get; }
}

/// <summary>Greedy word wrap with per-character styles; words longer than the width break between characters.</summary>
internal static class TextLayoutBuilder
{
    /// <summary>
    /// Tolerance for float rounding in summed advances, so a word that exactly fills the width
    /// isn't pushed to the next line.
    /// </summary>
    private const float Slack = 0.001f;

    public static ParsedText Parse(string text, bool rich, float fontSize, string font, ITextMeasurer m)
    {
        var sb = new StringBuilder(text.Length);
        var styles = new List<TextStyle>(text.Length);
        RichText.Parse(text, rich, fontSize, sb, styles);
        var plain = sb.ToString();
        var adv = new float[plain.Length];
        float line = 0f, lineVisible = 0f, widest = 0f;
        for (int i = 0; i < plain.Length; i++)
        {
            char c = plain[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, lineVisible);
                line = lineVisible = 0f;
                continue;
            }
            // Line breaks skip this and keep an advance of 0, so summing over them adds nothing.
            adv[i] = m.Advance(c, font, styles[i].Size, styles[i].Bold);
            line += adv[i];
            // Whitespace counts only once something visible follows it: at 10 units per character,
            // "ab cd  " is 50 wide, not 70.
            if (!char.IsWhiteSpace(c)) lineVisible = line;
        }
        widest = MathF.Max(widest, lineVisible);
        return new ParsedText(plain, styles.ToArray(), adv, widest);
    }

    public static TextLayout Layout(ParsedText p, bool wrap, float width, float height, UITextAlign align,
        float lineSpacing, float fontSize, string font, ITextMeasurer m)
    {
        var plain = p.Plain;
        // Both ends are inclusive, and each line starts right after the previous one's last index,
        // so no character is lost between lines. Empty text gives no lines at all.
        var breaks = new List<(int First, int Last)>();
        if (plain.Length > 0)
        {
            int start = 0, lastSpace = -1;
            float x = 0f;
            for (int i = 0; i < plain.Length; i++)
            {
                char c = plain[i];
                if (c == '\n')
                {
                    breaks.Add((start, i));
                    start = i + 1;
                    lastSpace = -1;
                    x = 0f;
                    continue;
                }
                bool space = c == ' ' || c == '\t';
                // Spaces never start a new line; they hang past the edge. Requiring i > start
                // leaves at least one character on each line, however narrow the rectangle.
                if (wrap && !space && i > start && x + p.Advances[i] > width + Slack)
                {
                    // Breaks after the last space, or before this character when the line has
                    // none. With width 50 and 10 per character, "ab cde" overflows at 'e': the cut
                    // is 2, and the new line starts at 'c'.
                    int cut = lastSpace >= start ? lastSpace : i - 1;
                    breaks.Add((start, cut));
                    start = cut + 1;
                    lastSpace = -1;
                    x = 0f;
                    // Characters after the cut were already passed and now belong to the new line,
                    // so their widths are added again: 20 for "cd" in that example.
                    for (int k = start; k < i; k++) x += p.Advances[k];
                }
                if (space) lastSpace = i;
                x += p.Advances[i];
            }
            breaks.Add((start, plain.Length - 1)); // after a final line break this is the empty last line
        }

        var lines = new TextLine[breaks.Count];
        var runs = new List<TextRun>();
        float y = 0f, widest = 0f;
        var lineWidths = new float[breaks.Count];
        var lineHeights = new float[breaks.Count];
        var ascents = new float[breaks.Count];
        for (int li = 0; li < breaks.Count; li++)
        {
            var (first, last) = breaks[li];
            int visibleEnd = VisibleEnd(plain, first, last);
            float w = 0f;
            for (int k = first; k <= visibleEnd; k++) w += p.Advances[k];
            float tallest = 0f;
            // The newline ending a line with text doesn't affect its height, but on a blank line
            // it is the only character and its size sets the height.
            for (int k = first; k <= last; k++)
                if (plain[k] != '\n' || k == first) tallest = MathF.Max(tallest, m.LineHeight(font, p.Styles[k].Size));
            if (tallest <= 0f)
            {
                // An empty last line has no character of its own and takes the size of the line
                // break before it.
                float size = first > 0 && first - 1 < p.Styles.Length ? p.Styles[first - 1].Size : fontSize;
                tallest = m.LineHeight(font, size);
            }
            lineWidths[li] = w;
            // Kept without line spacing, so runs sit against the text height and extra spacing
            // falls below them.
            ascents[li] = tallest;
            lineHeights[li] = tallest * lineSpacing;
            widest = MathF.Max(widest, w);
        }
        float total = 0f;
        foreach (var h in lineHeights) total += h;
        // Negative when centred or bottom-aligned text is taller than the rectangle: 140 in 100,
        // centred, starts at -20.
        y = VerticalOffset(align, height, total);

        for (int li = 0; li < breaks.Count; li++)
        {
            var (first, last) = breaks[li];
            float lx = HorizontalOffset(align, width, lineWidths[li]);
            lines[li] = new TextLine(first, last, lx, y, lineWidths[li], lineHeights[li]);
            AddRuns(p, li, first, VisibleEnd(plain, first, last), lx, y, ascents[li], font, m, runs);
            y += lineHeights[li];
        }
        return new TextLayout(plain, lines, runs.ToArray(), widest, total);
    }

    /// <summary>Last index of the line that is not a trailing space or line break (first - 1 when there is none).</summary>
    private static int VisibleEnd(string plain, int first, int last)
    {
        // May end at first - 1, which gives a blank line zero width and no runs.
        int e = last;
        while (e >= first && char.IsWhiteSpace(plain[e])) e--;
        return e;
    }

    private static void AddRuns(ParsedText p, int line, int first, int end, float x, float y, float ascent,
        string font, ITextMeasurer m, List<TextRun> runs)
    {
        int k = first;
        while (k <= end)
        {
            var style = p.Styles[k];
            int start = k;
            float w = 0f;
            // Compares the whole style, so a tag that changes nothing doesn't split a run. The
            // first character always matches, so each pass moves on.
            while (k <= end && p.Styles[k] == style) { w += p.Advances[k]; k++; }
            // Smaller runs are lowered by the difference in height so that box bottoms line up: a
            // 20-high run in a 40-high line sits 20 down.
            float h = m.LineHeight(font, style.Size);
            runs.Add(new TextRun
            {
                Line = line,
                FirstCharIndex = start,
                CharCount = k - start,
                Text = p.Plain.Substring(start, k - start),
                X = x,
                Y = y + (ascent - h),
                Width = w,
                Height = h,
                FontSize = style.Size,
                HasColor = style.HasColor,
                Color = style.Color,
                Bold = style.Bold,
                Italic = style.Italic,
                Strike = style.Strike,
                Underline = style.Underline,
            });
            x += w;
        }
    }

    private static float HorizontalOffset(UITextAlign a, float width, float line) => a switch
    {
        UITextAlign.Top or UITextAlign.Center or UITextAlign.Bottom => (width - line) * 0.5f,
        UITextAlign.TopRight or UITextAlign.Right or UITextAlign.BottomRight => width - line,
        _ => 0f,
    };

    private static float VerticalOffset(UITextAlign a, float height, float total) => a switch
    {
        UITextAlign.Left or UITextAlign.Center or UITextAlign.Right => (height - total) * 0.5f,
        UITextAlign.BottomLeft or UITextAlign.Bottom or UITextAlign.BottomRight => height - total,
        _ => 0f,
    };
}
