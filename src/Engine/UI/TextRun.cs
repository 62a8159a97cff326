using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Characters of one line that share a style, ready to draw: <see cref="X"/>, <see cref="Y"/> are the top left of
/// the run's box from the text rectangle's top left (y down), in canvas units. <see cref="HasColor"/> tells whether
/// a colour tag set <see cref="Color"/>; otherwise the text's own colour applies.
/// </summary>
public readonly struct TextRun
{
    public int Line { get; init; }
    public int FirstCharIndex { get; init; }
    public int CharCount { get; init; }
    public string Text { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float FontSize { get; init; }
    public bool HasColor { get; init; }
    public Color Color { get; init; }
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public bool Strike { get; init; }
    public bool Underline { get; init; }

    public override string ToString() => $"'{Text}' line {Line} at ({X:0.##}, {Y:0.##}) size {FontSize:0.##}";
}
