using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A text in its rectangle: wrapped to the rectangle's width (unless <see cref="Wrap"/> is off), aligned,
/// with rich-text tags (<see cref="RichText"/>). Layout is measured by <see cref="Measurer"/> and kept until the
/// text, a setting or the rectangle's size changes, so a steady text costs nothing per frame.
/// <see cref="MaxVisibleCharacters"/> shows only the first characters (the typewriter uses it).
/// Lines that do not fit the rectangle's height still draw (a clip or a scroll view cuts them).
/// </summary>
public sealed class UIText : UIGraphic
{
    private sealed class MeasurerOfHost { public ITextMeasurer Measurer = MonospaceTextMeasurer.Default; }

    private static readonly HostLocal<MeasurerOfHost> _measurer = new();

    private string _text = "";
    private float _fontSize = 32f;
    private string _font = "";
    private int _maxVisible = -1;

    private ParsedText? _parsed;
    private ParseKey _parsedKey;
    private TextLayout? _layout;
    private LayoutKey _layoutKey;
    private TextLayout? _measure;
    private LayoutKey _measureKey;
    private readonly List<TextRun> _shownRuns = new();
    private TextLayout? _shownFor;
    private int _shownLimit = int.MinValue;

    /// <summary>Measures glyphs for every text of the host (the backend sets its font measurer once).</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer.Value.Measurer;
        set => _measurer.Value.Measurer = value ?? MonospaceTextMeasurer.Default;
    }

    [Serialized]
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Size in canvas units (the draw list gives pixels).</summary>
    [Serialized]
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f ? value : 1f;
    }

    /// <summary>Font name the backend knows; empty for its default.</summary>
    [Serialized]
    public string Font
    {
        get => _font;
        set => _font = value ?? "";
    }

    [Serialized] public UITextAlign Alignment { get; set; } = UITextAlign.TopLeft;
    [Serialized] public bool Wrap { get; set; } = true;
    [Serialized] public bool RichText { get; set; } = true;

    /// <summary>Line height as a multiple of the font's line height.</summary>
    [Serialized] public float LineSpacing { get; set; } = 1f;

    /// <summary>How many characters (of the text without tags) are shown; negative shows all.</summary>
    [Serialized]
    public int MaxVisibleCharacters
    {
        get => _maxVisible;
        set => _maxVisible = value < 0 ? -1 : value;
    }

    /// <summary>The text without tags: what character indices count.</summary>
    public string PlainText => Parsed.Plain;

    public int CharacterCount => Parsed.Plain.Length;

    /// <summary>The layout for the rectangle's current size.</summary>
    public TextLayout Layout => LayoutFor(Rect.Size.X, Rect.Size.Y);

    public int LineCount => Layout.LineCount;

    /// <summary>Width of the widest line if only line breaks ended lines.</summary>
    public float PreferredWidth => Parsed.UnwrappedWidth;

    /// <summary>Height of all lines at the rectangle's current width.</summary>
    public float PreferredHeight => Layout.Height;

    /// <summary>Height of all lines when wrapped at <paramref name="width"/>.</summary>
    public float PreferredHeightFor(float width)
    {
        var key = new LayoutKey(Parsed, Wrap, Wrap ? width : 0f, 0f, UITextAlign.TopLeft, LineSpacing);
        if (_measure == null || !_measureKey.Equals(key))
        {
            _measure = Build(key);
            _measureKey = key;
        }
        return _measure.Height;
    }

    private ParsedText Parsed
    {
        get
        {
            var key = new ParseKey(_text, RichText, _fontSize, _font, Measurer);
            if (_parsed == null || !_parsedKey.Equals(key))
            {
                _parsed = TextLayoutBuilder.Parse(_text, RichText, _fontSize, _font, Measurer);
                _parsedKey = key;
            }
            return _parsed;
        }
    }

    internal TextLayout LayoutFor(float width, float height)
    {
        var key = new LayoutKey(Parsed, Wrap, width, height, Alignment, LineSpacing);
        if (_layout == null || !_layoutKey.Equals(key))
        {
            _layout = Build(key);
            _layoutKey = key;
        }
        return _layout;
    }

    private TextLayout Build(LayoutKey k) =>
        TextLayoutBuilder.Layout(k.Parsed, k.Wrap, k.Width, k.Height, k.Align, k.LineSpacing, _fontSize, _font, Measurer);

    /// <summary>The runs to draw now: all of them, or those within <see cref="MaxVisibleCharacters"/>.</summary>
    internal IReadOnlyList<TextRun> ShownRuns(TextLayout layout)
    {
        if (_maxVisible < 0) return layout.Runs;
        if (ReferenceEquals(_shownFor, layout) && _shownLimit == _maxVisible) return _shownRuns;
        _shownRuns.Clear();
        foreach (var r in layout.Runs)
        {
            if (r.FirstCharIndex >= _maxVisible) break;
            int keep = Math.Min(r.CharCount, _maxVisible - r.FirstCharIndex);
            if (keep == r.CharCount) { _shownRuns.Add(r); continue; }
            var adv = Parsed.Advances;
            float w = 0f;
            for (int i = 0; i < keep; i++) w += adv[r.FirstCharIndex + i];
            _shownRuns.Add(r with { Text = r.Text[..keep], CharCount = keep, Width = w });
        }
        _shownFor = layout;
        _shownLimit = _maxVisible;
        return _shownRuns;
    }

    internal override void Emit(List<UIDrawCommand> into, in UIPlacement place, float groupAlpha, Rect clip, bool clipped)
    {
        var map = place.Map;
        var rect = place.Rect;
        var layout = LayoutFor(rect.Width, rect.Height);
        var runs = ShownRuns(layout);
        var baseColor = FinalColor(Color, groupAlpha);
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            var color = baseColor;
            if (r.HasColor)
            {
                color = FinalColor(r.Color, groupAlpha);
                color.A *= Color.A;
            }
            if (color.A <= 0f || r.CharCount == 0) continue;
            if (!r.Strike && !r.Underline && string.IsNullOrWhiteSpace(r.Text)) continue; // nothing to see
            // run box in the element's units: x from the left edge, y down from the top edge
            var box = new Rect(rect.X + r.X, rect.YMax - r.Y - r.Height, r.Width, r.Height);
            var top = UITree.FlipY(map.Apply(box));
            if (clipped && !top.Overlaps(clip)) continue;
            into.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Text,
                Source = this,
                Rect = top,
                Color = color,
                Text = r.Text,
                FontSize = r.FontSize * map.Scale.Y,
                Font = _font,
                Bold = r.Bold,
                Italic = r.Italic,
                Strike = r.Strike,
                Underline = r.Underline,
                Clipped = clipped,
                Clip = clip,
                Uv = new Rect(0, 0, 1, 1),
                FillAmount = 1f,
            });
        }
    }

    private readonly record struct ParseKey(string Text, bool Rich, float Size, string Font, ITextMeasurer Measurer);

    private readonly record struct LayoutKey(ParsedText Parsed, bool Wrap, float Width, float Height, UITextAlign Align, float LineSpacing);
}
