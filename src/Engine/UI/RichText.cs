/*
 * Reads rich-text markup in one pass, splitting it into the characters to show and, when asked, a
 * style for each. Parse keeps the state of the open tags in locals shared with its two local
 * functions: TryTag changes that state when it accepts a tag, and Current turns it into the style
 * of the characters that follow. Colours and sizes are stacks, so closing one brings back the one
 * around it, while bold, italic, strike and underline are depth counts. Strip runs the same pass
 * without collecting styles.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.UI;

/// <summary>Style of one character after its tags.</summary>
internal readonly record struct TextStyle(float Size, bool HasColor, Color Color, bool Bold, bool Italic, bool Strike, bool Underline);

/// <summary>
/// The rich-text tags a <see cref="UIText"/> understands: &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA and a few
/// names), &lt;size=N&gt; (also N%, +N, -N), &lt;b&gt;, &lt;i&gt;, &lt;s&gt; (strike), &lt;u&gt; and &lt;noparse&gt;.
/// Tags nest; a closing tag with nothing open, and a tag left open at the end, are harmless. Anything else between
/// angle brackets (an unknown tag, a bad value, a lone "&lt;") is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>The text as it would be shown: the tags it understands taken out.</summary>
    public static string Strip(string text)
    {
        // Parsing only removes characters, so the input length is enough capacity.
        var sb = new StringBuilder(text.Length);
        Parse(text, rich: true, baseSize: 1f, sb, null);
        return sb.ToString();
    }

    /// <summary>Appends the shown characters to <paramref name="plain"/> and, when given, each one's style to <paramref name="styles"/>.</summary>
    internal static void Parse(string text, bool rich, float baseSize, StringBuilder plain, List<TextStyle>? styles)
    {
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0, strike = 0, underline = 0;
        bool noparse = false;
        // The style is kept between characters and rebuilt only after an accepted tag, the one
        // place where the tag state changes.
        var style = Current();

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A refused tag uses up only its '<' and the scan goes on with the next character,
                // so a stray '<' in front of a real tag is shown and the tag still works.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    style = Current();
                    i = close;
                    continue;
                }
            }
            // Dropped even when rich is false, so a CR LF pair leaves just the '\n' that layout
            // breaks on. Text and styles then grow together, which keeps their indices matched.
            if (c == '\r') continue;
            plain.Append(c);
            styles?.Add(style);
        }

        TextStyle Current() => new(
            sizes.Count > 0 ? sizes[^1] : baseSize,
            colors.Count > 0,
            colors.Count > 0 ? colors[^1] : Color.White,
            bold > 0, italic > 0, strike > 0, underline > 0);

        bool TryTag(ReadOnlySpan<char> tag)
        {
            tag = tag.Trim();
            bool closing = tag.Length > 0 && tag[0] == '/';
            if (closing) tag = tag[1..].TrimStart();
            int eq = tag.IndexOf('=');
            var name = (eq >= 0 ? tag[..eq] : tag).Trim();
            var value = eq >= 0 ? Unquote(tag[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;

            // Inside noparse only its own closing tag counts. A second opening noparse is shown as
            // text, so one closing tag ends the block.
            if (noparse)
            {
                if (closing && eq < 0 && Is(name, "noparse")) { noparse = false; return true; }
                return false;
            }
            if (eq < 0)
            {
                if (Is(name, "noparse")) { if (!closing) noparse = true; return true; }
                if (Is(name, "b")) { bold = Step(bold, closing); return true; }
                if (Is(name, "i")) { italic = Step(italic, closing); return true; }
                if (Is(name, "s")) { strike = Step(strike, closing); return true; }
                if (Is(name, "u")) { underline = Step(underline, closing); return true; }
                if (closing && Is(name, "color")) { Pop(colors); return true; }
                if (closing && Is(name, "size")) { Pop(sizes); return true; }
                return false;
            }
            // A closing tag that carries a value is shown as written and closes nothing.
            if (closing) return false;
            if (Is(name, "color") && TryColor(value, out var col)) { colors.Add(col); return true; }
            if (Is(name, "size") && TrySize(value, sizes.Count > 0 ? sizes[^1] : baseSize, baseSize, out var size)) { sizes.Add(size); return true; }
            return false;
        }
    }

    /// <summary>
    /// Stops at 0 so that a stray closing tag can't cancel a later opening one: the depth goes 0,
    /// 0, 1 and the text is still bold.
    /// </summary>
    private static int Step(int depth, bool closing) => closing ? Math.Max(0, depth - 1) : depth + 1;

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Quotes must match at both ends. The length check keeps a lone quote from counting as both,
    /// which would make the slice run backwards.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    internal static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n)) return false;
            // The digit count picks the layout, as the number alone has lost its leading zeros.
            // #F80 gives 15/15, 8/15 and 0/15, about 1, 0.53 and 0, with alpha 1.
            switch (hex.Length)
            {
                case 3: color = new Color(Nibble(n >> 8), Nibble(n >> 4), Nibble(n), 1f); return true;
                case 4: color = new Color(Nibble(n >> 12), Nibble(n >> 8), Nibble(n >> 4), Nibble(n)); return true;
                case 6: color = new Color(Byte(n >> 16), Byte(n >> 8), Byte(n), 1f); return true;
                case 8: color = new Color(Byte(n >> 24), Byte(n >> 16), Byte(n >> 8), Byte(n)); return true;
                default: return false;
            }
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f, 1f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f, 1f); return true;
            case "grey":
            case "gray": color = Color.Gray; return true;
            default: return false;
        }
    }

    private static float Nibble(uint n) => (n & 0xF) / 15f;
    private static float Byte(uint n) => (n & 0xFF) / 255f;

    /// <summary>
    /// With base 20 and current 30, "150%" gives 30, "+4" gives 34, and "12" or "12px" gives 12.
    /// Percentages are of the base, so nested ones don't compound, and a sign in front of one
    /// doesn't make it relative.
    /// </summary>
    private static bool TrySize(ReadOnlySpan<char> v, float current, float baseSize, out float size)
    {
        size = current;
        if (v.Length == 0) return false;
        bool percent = v[^1] == '%';
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        bool relative = v.Length > 0 && (v[0] == '+' || v[0] == '-');
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)) return false;
        size = percent ? baseSize * n / 100f : relative ? current + n : n;
        // The negated test also refuses NaN, for which every comparison is false.
        if (!(size > 0f)) return false;
        return true;
    }
}
