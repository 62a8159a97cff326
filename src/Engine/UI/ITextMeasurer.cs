namespace Engine.UI;

/// <summary>
/// Measures glyphs for text layout, in the units of the font size asked for. The desktop backend installs one
/// that reads its real fonts (<see cref="UIText.Measurer"/>); headless the monospace one keeps layout exact.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="c"/>. Line breaks are never asked for.</summary>
    float Advance(char c, string font, float fontSize, bool bold);

    /// <summary>Height of one line of text at that size.</summary>
    float LineHeight(string font, float fontSize);
}
