namespace Engine.UI;

/// <summary>
/// One laid-out line. Character indices count the text without its rich-text tags, every character included
/// (spaces and line breaks too); the lines share out the whole text, so a break's space or newline belongs to the
/// line it ends. An empty line has <see cref="CharCount"/> 0 and <see cref="LastCharIndex"/> one before
/// <see cref="FirstCharIndex"/>. <see cref="X"/> and <see cref="Y"/> are offsets from the text rectangle's top
/// left (y down); <see cref="Width"/> leaves out trailing spaces.
/// </summary>
public readonly record struct TextLine(int FirstCharIndex, int LastCharIndex, float X, float Y, float Width, float Height)
{
    public int CharCount => LastCharIndex - FirstCharIndex + 1;
}
