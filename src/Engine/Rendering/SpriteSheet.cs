namespace Engine.Rendering;

/// <summary>
/// Sprite definitions painted and packed into atlas pages. <see cref="Register"/> puts every sprite into
/// <see cref="SpriteRegistry"/> with its page and region, so headless runs know real sprite sizes; the desktop
/// backend uploads the pages as textures.
/// </summary>
public sealed class SpriteSheet
{
    public const int DefaultPageSize = 1024;

    /// <summary>Empty pixels around each sprite; the ring next to it repeats its edge so filtering never reads a neighbour.</summary>
    public const int Padding = 2;

    private readonly List<SpriteSheetPage> _pages = new();
    private readonly List<SpriteSheetEntry> _entries = new();
    private readonly Dictionary<string, SpriteSheetEntry> _byName = new(StringComparer.Ordinal);

    private SpriteSheet() { }

    public IReadOnlyList<SpriteSheetPage> Pages => _pages;

    /// <summary>In packing order (tallest first).</summary>
    public IReadOnlyList<SpriteSheetEntry> Entries => _entries;

    public SpriteSheetEntry? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Reads every definition file of a folder and builds the sheet.</summary>
    public static SpriteSheet LoadDirectory(string directory, int pageSize = DefaultPageSize) =>
        Build(SpriteDefinitionReader.LoadDirectory(directory), pageSize);

    /// <summary>
    /// Paints and packs the definitions: shelves of sprites sorted by height, a new page when one is full.
    /// Names must be unique; a sprite larger than a page is an error naming its file.
    /// </summary>
    public static SpriteSheet Build(IEnumerable<SpriteDefinition> definitions, int pageSize = DefaultPageSize)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), $"A page of {pageSize} pixels is too small.");
        var defs = definitions.ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in defs)
        {
            if (!names.Add(d.Name)) throw new SpriteDefinitionException($"{Where(d)}sprite '{d.Name}' is defined twice.");
            if (d.Width + 2 * Padding > pageSize || d.Height + 2 * Padding > pageSize)
                throw new SpriteDefinitionException($"{Where(d)}sprite '{d.Name}': {d.Width} x {d.Height} pixels do not fit on a {pageSize} x {pageSize} page.");
        }

        var sheet = new SpriteSheet();
        var order = defs.OrderByDescending(d => d.Height).ThenByDescending(d => d.Width).ThenBy(d => d.Name, StringComparer.Ordinal);
        int page = -1, x = 0, y = 0, shelf = 0;
        foreach (var d in order)
        {
            int w = d.Width + 2 * Padding, h = d.Height + 2 * Padding;
            if (page < 0 || x + w > pageSize)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (page < 0 || y + h > pageSize)
            {
                page++;
                sheet._pages.Add(new SpriteSheetPage($"sprites-{page}", pageSize, pageSize));
                x = y = shelf = 0;
            }
            int sx = x + Padding, sy = y + Padding;
            var sprite = new Sprite(d.Name, sheet._pages[page].Name, new Rect(sx, sy, d.Width, d.Height), d.Pivot, d.PixelsPerUnit, d.Border);
            var entry = new SpriteSheetEntry(d, page, sx, sy, sprite);
            sheet._entries.Add(entry);
            sheet._byName[d.Name] = entry;
            Blit(sheet._pages[page], SpriteDefinitionRasterizer.Rasterize(d), sx, sy, d.Width, d.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return sheet;
    }

    /// <summary>Adds (or replaces) every sprite of the sheet in <see cref="SpriteRegistry"/>.</summary>
    public void Register()
    {
        foreach (var e in _entries) SpriteRegistry.Register(e.Sprite);
    }

    private static string Where(SpriteDefinition d) => d.SourceFile.Length > 0 ? d.SourceFile + ": " : "";

    private static void Blit(SpriteSheetPage page, byte[] src, int sx, int sy, int w, int h)
    {
        var dst = page.Pixels;
        int stride = page.Width * 4;
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(src, row * w * 4, dst, (sy + row) * stride + sx * 4, w * 4);
        // repeat the edge one pixel outwards
        for (int row = -1; row <= h; row++)
        {
            int from = Math.Clamp(row, 0, h - 1);
            for (int col = -1; col <= w; col++)
            {
                if (row >= 0 && row < h && col >= 0 && col < w) continue;
                int fc = Math.Clamp(col, 0, w - 1);
                int tx = sx + col, ty = sy + row;
                if ((uint)tx >= (uint)page.Width || (uint)ty >= (uint)page.Height) continue;
                Buffer.BlockCopy(src, (from * w + fc) * 4, dst, ty * stride + tx * 4, 4);
            }
        }
    }
}
