namespace Engine.Desktop;

/// <summary>The faces of one family; a style the folder does not have falls back to the nearest one it does.</summary>
internal sealed class FontFamily(string name)
{
    public string Name { get; } = name;
    public FontFace? Regular { get; set; }
    public FontFace? Bold { get; set; }
    public FontFace? Italic { get; set; }
    public FontFace? BoldItalic { get; set; }

    public IEnumerable<FontFace> Faces => new[] { Regular, Bold, Italic, BoldItalic }.OfType<FontFace>();

    public FontFace Face(bool bold, bool italic) =>
        (bold, italic) switch
        {
            (true, true) => BoldItalic ?? Bold ?? Italic ?? Base,
            (true, false) => Bold ?? Base,
            (false, true) => Italic ?? Base,
            _ => Base,
        };

    /// <summary>The regular face, or whichever face there is.</summary>
    public FontFace Base => Regular ?? Faces.First();
}
