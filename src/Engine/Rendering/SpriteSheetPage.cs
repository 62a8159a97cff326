namespace Engine.Rendering;

/// <summary>One atlas texture: straight-alpha RGBA bytes, row 0 at the top. Sprites name it as their texture.</summary>
public sealed class SpriteSheetPage
{
    public SpriteSheetPage(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The pixel at (x, y), y counted from the top, as (r, g, b, a).</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
