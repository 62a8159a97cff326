using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// Measures text with the fonts the backend draws: advances and line heights of <see cref="Fonts"/>, scaled by
/// the font size, which is the em size. Drawing places every glyph by these same advances, so a laid-out line
/// ends where its run box ends. <see cref="DesktopWindow"/> installs one as <see cref="UIText.Measurer"/>.
/// </summary>
public sealed class DesktopTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public FontLibrary Fonts { get; } = fonts;

    public float Advance(char c, string font, float fontSize, bool bold) => Fonts.Advance(c, font ?? "", bold) * fontSize;

    public float LineHeight(string font, float fontSize) => Fonts.LineHeight(font ?? "") * fontSize;
}
