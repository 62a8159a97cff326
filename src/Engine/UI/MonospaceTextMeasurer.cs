namespace Engine.UI;

/// <summary>
/// Every character as wide as <see cref="CharWidth"/> times the font size, and lines <see cref="LineHeightFactor"/>
/// times it: deterministic layout for tests and headless runs (a size-20 text is 10 units per character, 20 per line).
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public static readonly MonospaceTextMeasurer Default = new();

    public MonospaceTextMeasurer(float charWidth = 0.5f, float lineHeightFactor = 1f)
    {
        CharWidth = charWidth;
        LineHeightFactor = lineHeightFactor;
    }

    public float CharWidth { get; }
    public float LineHeightFactor { get; }

    public float Advance(char c, string font, float fontSize, bool bold) => fontSize * CharWidth;

    public float LineHeight(string font, float fontSize) => fontSize * LineHeightFactor;
}
