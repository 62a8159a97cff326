namespace Engine.UI;

/// <summary>A text broken into lines and style runs for one rectangle size (see <see cref="UIText.Layout"/>).</summary>
public sealed class TextLayout
{
    internal TextLayout(string plainText, TextLine[] lines, TextRun[] runs, float width, float height)
    {
        PlainText = plainText;
        Lines = lines;
        Runs = runs;
        Width = width;
        Height = height;
    }

    /// <summary>The text without its tags; character indices point into it.</summary>
    public string PlainText { get; }

    public int CharacterCount => PlainText.Length;

    public IReadOnlyList<TextLine> Lines { get; }

    public int LineCount => Lines.Count;

    /// <summary>Style runs in reading order (trailing spaces and line breaks are not in any run).</summary>
    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>All lines together.</summary>
    public float Height { get; }

    /// <summary>The line holding a character, or -1 when the index is outside the text.</summary>
    public int LineOf(int charIndex)
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            if (charIndex >= l.FirstCharIndex && charIndex <= l.LastCharIndex) return i;
        }
        return -1;
    }
}
