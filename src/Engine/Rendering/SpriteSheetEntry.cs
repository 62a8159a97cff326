namespace Engine.Rendering;

/// <summary>Where one sprite landed: its page and its pixel region there (origin at the page's top-left).</summary>
public sealed class SpriteSheetEntry
{
    internal SpriteSheetEntry(SpriteDefinition definition, int page, int x, int y, Sprite sprite)
    {
        Definition = definition;
        Page = page;
        X = x;
        Y = y;
        Sprite = sprite;
    }

    public SpriteDefinition Definition { get; }
    public int Page { get; }
    public int X { get; }
    public int Y { get; }
    public int Width => Definition.Width;
    public int Height => Definition.Height;

    /// <summary>The sprite as registered: texture = page name, rect = this region.</summary>
    public Sprite Sprite { get; }

    public override string ToString() => $"{Definition.Name} on page {Page} at ({X}, {Y})";
}
