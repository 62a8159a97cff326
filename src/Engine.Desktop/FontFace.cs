using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One font file: its glyph advances (read once on the CPU, so layout works without a window) and its glyph
/// atlases, baked by Raylib at whole pixel sizes the first time a size is drawn. Every atlas holds the same
/// glyphs in the same order, so a glyph's index is the same in all of them. A character the face has not seen
/// is looked up on first use; one it lacks is drawn as an empty box.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>The Raylib size advances are read at; large, so whole-pixel rounding stays below 1% of an em.</summary>
    public const int MetricsSize = 128;
    public const int MinBakeSize = 4;
    public const int MaxBakeSize = 160;

    /// <summary>Past this many sizes (a size tween, say) the nearest baked one is drawn scaled.</summary>
    public const int MaxBakes = 32;

    /// <summary>Width of the empty box a missing character takes, in ems.</summary>
    public const float MissingAdvance = 0.6f;

    private const int FastRange = 0x800;
    private const int Unprobed = -2, Absent = -1;

    private readonly byte[] _data;
    private readonly string _fileType;
    private readonly int[] _fast = new int[FastRange];
    private readonly Dictionary<int, int> _slow = new();
    private readonly List<int> _codepoints = new();
    private readonly List<float> _advances = new();
    private readonly Dictionary<int, Font> _bakes = new();
    private int _version, _bakedVersion;

    private FontFace(string path, byte[] data, FontFileMetrics metrics)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        _data = data;
        _fileType = System.IO.Path.GetExtension(path).ToLowerInvariant();
        Metrics = metrics;
        Array.Fill(_fast, Unprobed);
    }

    /// <summary>Reads a .ttf or .otf file; an unreadable one throws <see cref="InvalidDataException"/> naming it.</summary>
    public static FontFace Load(string path)
    {
        var data = File.ReadAllBytes(path);
        var face = new FontFace(path, data, FontFileMetrics.Read(data, path));
        if (face.Probe(new int[] { 'A', ' ' }, report: false).Count == 2)
            throw new InvalidDataException($"Font '{path}': Raylib reads no glyphs from it.");
        return face;
    }

    public string Path { get; }
    public string Name { get; }
    public FontFileMetrics Metrics { get; }

    /// <summary>Told about a character met after loading that the face has no glyph for.</summary>
    public Action<FontFace, int>? MissingFound { get; set; }

    /// <summary>How many glyphs the atlases hold.</summary>
    public int GlyphCount => _codepoints.Count;

    /// <summary>How many atlases are baked now.</summary>
    public int BakedSizes => _bakes.Count;

    /// <summary>Makes sure these characters are known; returns the ones the face has no glyph for (each once).</summary>
    public List<int> Add(IEnumerable<int> codepoints)
    {
        var fresh = new List<int>();
        var seen = new HashSet<int>();
        foreach (int cp in codepoints)
            if (cp >= 32 && Lookup(cp) == Unprobed && seen.Add(cp)) fresh.Add(cp);
        return fresh.Count == 0 ? fresh : Probe(fresh.ToArray(), report: false);
    }

    /// <summary>The glyph's index in every atlas, or -1 when the face has none.</summary>
    public int IndexOf(int codepoint)
    {
        if (codepoint is >= 0xD800 and <= 0xDFFF) return Absent; // half of a pair: the layout measures chars one by one
        int i = Lookup(codepoint);
        if (i != Unprobed) return i;
        Probe(new[] { codepoint }, report: true);
        return Lookup(codepoint);
    }

    public bool Has(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>How far the pen moves after the character, in ems.</summary>
    public float Advance(int codepoint)
    {
        int i = IndexOf(codepoint);
        if (i >= 0) return _advances[i];
        return codepoint is >= 0xDC00 and <= 0xDFFF ? 0f : MissingAdvance; // a pair takes one box
    }

    /// <summary>
    /// The atlas to draw a glyph of <paramref name="boxHeight"/> pixels (Raylib's size: ascent to descent) with, and
    /// the scale to draw it at: 1 when a bake of that whole size exists or can be made, so glyphs land on pixels.
    /// </summary>
    public Font Baked(float boxHeight, out float scale)
    {
        if (_bakedVersion != _version)
        {
            // glyphs were added since: the old atlases lack them
            UnloadBakes();
            _bakedVersion = _version;
        }
        int size = Math.Clamp((int)MathF.Round(boxHeight), MinBakeSize, MaxBakeSize);
        if (!_bakes.TryGetValue(size, out var font))
        {
            if (_bakes.Count < MaxBakes) _bakes[size] = font = Bake(size);
            else font = _bakes[Nearest(size)];
        }
        float ratio = boxHeight / font.BaseSize;
        scale = MathF.Abs(ratio - 1f) < 0.08f ? 1f : ratio;
        return font;
    }

    private int Lookup(int cp)
    {
        if ((uint)cp < FastRange) return _fast[cp];
        return _slow.TryGetValue(cp, out int i) ? i : Unprobed;
    }

    private void Store(int cp, int index)
    {
        if ((uint)cp < FastRange) _fast[cp] = index;
        else _slow[cp] = index;
    }

    /// <summary>Reads advances for characters not seen before; returns those the face lacks.</summary>
    private List<int> Probe(int[] codepoints, bool report)
    {
        var missing = new List<int>();
        GlyphInfo* glyphs;
        fixed (byte* data = _data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, _data.Length, MetricsSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"Font '{Path}': Raylib could not read it.");
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                int cp = codepoints[i];
                var g = glyphs[i];
                // Raylib leaves a character the font lacks with no advance and no image
                if (g.AdvanceX <= 0 && g.Image.Width <= 0)
                {
                    Store(cp, Absent);
                    missing.Add(cp);
                    continue;
                }
                Store(cp, _codepoints.Count);
                _codepoints.Add(cp);
                _advances.Add(g.AdvanceX * Metrics.BoxHeight / MetricsSize);
                _version++;
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        if (report)
            foreach (int cp in missing) MissingFound?.Invoke(this, cp);
        return missing;
    }

    private Font Bake(int size)
    {
        var cps = _codepoints.ToArray();
        var font = Raylib.LoadFontFromMemory(_fileType, _data, size, cps, cps.Length);
        if (font.GlyphCount != cps.Length || font.Texture.Id == 0)
        {
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            throw new InvalidOperationException($"Font '{Path}': Raylib baked {font.GlyphCount} of {cps.Length} glyphs at size {size}.");
        }
        for (int i = 0; i < cps.Length; i++)
            if (font.Glyphs[i].Value != cps[i])
            {
                Raylib.UnloadFont(font);
                throw new InvalidOperationException($"Font '{Path}': Raylib reordered the glyphs at size {size}.");
            }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private int Nearest(int size)
    {
        int best = -1;
        foreach (int s in _bakes.Keys)
            if (best < 0 || Math.Abs(s - size) < Math.Abs(best - size) || (Math.Abs(s - size) == Math.Abs(best - size) && s > best))
                best = s;
        return best;
    }

    private void UnloadBakes()
    {
        foreach (var f in _bakes.Values) Raylib.UnloadFont(f);
        _bakes.Clear();
    }

    public void Dispose() => UnloadBakes();
}
