/*
 * Copies each sprite sheet page into a GPU texture that this class owns, so a texture handed out
 * by TryGet is valid only until that page is uploaded again or Dispose runs.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The sprite sheet's pages as GPU textures, by page name (the name sprites give as their texture).</summary>
internal sealed class AtlasTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public unsafe void Upload(SpriteSheet sheet)
    {
        foreach (var page in sheet.Pages)
        {
            // The old texture is freed before its entry is replaced, since the dictionary holds
            // the handle needed to unload it.
            if (_textures.Remove(page.Name, out var old)) Raylib.UnloadTexture(old);
            // Pinning for this block is enough, because LoadTextureFromImage copies the pixels to
            // the GPU.
            fixed (byte* data = page.Pixels)
            {
                var image = new Image
                {
                    Data = data, Width = page.Width, Height = page.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                _textures[page.Name] = tex;
            }
        }
    }

    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    public int Count => _textures.Count;

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
