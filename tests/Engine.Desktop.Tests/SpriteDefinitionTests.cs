/*
 * Follows sprite definitions along their whole path: JSON is parsed into definitions, these are
 * rasterised to RGBA pixels, packed onto padded pages and registered for lookup by name. Some
 * cases read the shipped definitions, others use small inline JSON or generated sprites. Faults
 * are checked by their message, which has to lead to the file, the sprite and the place. The
 * sprite registry is static, so the case that fills it also empties it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

[Collection(ProcessWide.Name)]
public class SpriteDefinitionTests
{
    internal static string ContentDirectory => Engine.Scenes.ContentRoot.Path;

    [Fact]
    public void The_shipped_definitions_parse_and_cover_what_the_game_draws()
    {
        var defs = SpriteDefinitionReader.LoadDirectory(Path.Combine(ContentDirectory, "sprites"));
        var names = defs.Select(d => d.Name).ToHashSet();
        string[] needed =
        {
            "tile-grass", "tile-stone", "tile-sand", "tile-water-edge", "tile-wood", "hole-dark", "hole-static",
            "hero", "hero-walk0", "hero-walk1", "hero-blink", "crate", "pillar", "deco-bush", "loop-block", "rail-cart",
            "wrap-arrow", "wrap-hint", "room-link", "particle-soft", "particle-spark", "ui-panel", "ui-button", "ui-check",
        };
        // Comparing the absent names with an empty array makes a failure list exactly which
        // sprites are missing.
        Assert.Equal(Array.Empty<string>(), needed.Where(n => !names.Contains(n)).ToArray());
        // A frame names its base sprite by text, so a renamed base would leave the frame pointing
        // at nothing.
        Assert.All(defs.Where(d => d.FrameOf != null), f => Assert.Contains(f.FrameOf!, names));
    }

    /// <summary>
    /// Pairs of a faulty definition and a piece of its message. A sprite without a name is
    /// identified by its index, nested faults carry the full path down to the decoration, and the
    /// misspelt colour "mos" is answered with the palette names that exist.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "sprites": [ { "name": "rock", "shape": "blob", "fill": "#fff" } ] }""", "sprite 'rock': shape: unknown shape 'blob'" },
        { """{ "sprites": [ { "name": "rock", "shape": "rect", "fill": "#ggg" } ] }""", "sprite 'rock': fill: '#ggg' is not a colour" },
        { """{ "sprites": [ { "name": "rock", "shape": "rect", "colour": "#fff" } ] }""", "sprite 'rock': unknown field 'colour'" },
        { """{ "sprites": [ { "name": "rock", "shape": "rect" } ] }""", "sprite 'rock': needs a \"fill\" or an \"outline\"" },
        { """{ "sprites": [ { "shape": "rect", "fill": "#fff" } ] }""", "sprites[0]: needs a \"name\"" },
        { """{ "sprites": [ { "name": "rock", "size": [0, 8], "fill": "#fff" } ] }""", "sprite 'rock': size: must be positive" },
        { """{ "sprites": [ { "name": "rock", "fill": "#fff" }, { "name": "rock", "fill": "#000" } ] }""", "the name 'rock' is used twice" },
        { """{ "sprites": [ { "name": "rock", "parts": [ { "name": "a", "fill": "#fff", "decorations": [ { "type": "sparkles", "color": "#fff" } ] } ] } ] }""",
          "sprite 'rock': parts[0] 'a': decorations[0]: unknown decoration type 'sparkles'" },
        { """{ "sprites": [ { "name": "rock", "parts": [ { "name": "a", "fill": "#fff" } ], "frames": [ { "name": "rock-1", "parts": { "b": { "offset": [0, 1] } } } ] } ] }""",
          "sprite 'rock': frame 'rock-1': part 'b': no such part; the sprite has a" },
        { """{ "sprites": [ { "name": "rock", "fill": "#fff", "border": [40, 0, 40, 0] } ] }""", "sprite 'rock': border: is larger than the sprite" },
        { """{ "palette": { "moss": "#5a8f6e" }, "sprites": [ { "name": "rock", "fill": "mos" } ] }""", "palette name: moss" },
        { """{ "sprites": [ { "name": "rock", "fill": "#fff", } ], """, "not valid JSON" },
        { """{ "sprite": [] }""", "unknown field 'sprite'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_definition_names_the_file_the_sprite_and_the_place(string json, string expected)
    {
        // The text is passed in directly; "rocks.json" serves here as the name that the message
        // must start with.
        var ex = Assert.Throws<SpriteDefinitionException>(() => SpriteDefinitionReader.Parse(json, "rocks.json"));
        Assert.StartsWith("rocks.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_name_defined_in_two_files_names_both()
    {
        var dir = Directory.CreateTempSubdirectory("sprites").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), """{ "sprites": [ { "name": "rock", "fill": "#fff" } ] }""");
            File.WriteAllText(Path.Combine(dir, "b.json"), """{ "sprites": [ { "name": "rock", "fill": "#000" } ] }""");
            var ex = Assert.Throws<SpriteDefinitionException>(() => SpriteDefinitionReader.LoadDirectory(dir));
            // The second file is the one blamed, so a.json has to be read before b.json for this
            // exact text.
            Assert.Equal("b.json: sprite 'rock' is already defined in a.json.", ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Frames_inherit_the_sprite_and_change_only_what_they_name()
    {
        var defs = SpriteDefinitionReader.Parse("""
            // comments and trailing commas are fine
            { "pixelsPerUnit": 32,
              "sprites": [ { "name": "guy", "size": [20, 30], "pivot": [0.5, 0],
                "parts": [ { "name": "body", "shape": "rect", "size": [10, 10], "center": [10, 5], "fill": "#ff0000" },
                           { "name": "eye", "shape": "circle", "size": 4, "center": [10, 20], "fill": "#000000" }, ],
                "frames": [ { "name": "guy-up", "offset": [0, 2], "parts": { "eye": { "visible": false } } } ] } ] }
            """, "guy.json");
        // A frame becomes a definition of its own, listed after the sprite it belongs to.
        Assert.Equal(new[] { "guy", "guy-up" }, defs.Select(d => d.Name));
        var frame = defs[1];
        Assert.Equal("guy", frame.FrameOf);
        // The frame states none of these values: size and pivot come from the sprite, and 32 from
        // the file's own pixelsPerUnit.
        Assert.Equal((20, 30, 32f, new Vector2(0.5f, 0f)), (frame.Width, frame.Height, frame.PixelsPerUnit, frame.Pivot));
        // The frame's offset is added to each part's centre: body at (10, 5) moved by (0, 2) gives
        // (10, 7).
        Assert.Equal(new Vector2(10, 7), frame.Parts[0].Center);
        Assert.False(frame.Parts[1].Visible);
        Assert.True(defs[0].Parts[1].Visible); // the base sprite is untouched
    }

    [Fact]
    public void Shapes_are_anti_aliased_and_land_where_the_canvas_says_y_up()
    {
        var def = SpriteDefinitionReader.Parse("""
            { "sprites": [ { "name": "dot", "size": [32, 32],
                "parts": [ { "shape": "circle", "size": 20, "fill": "#ffffff" },
                           { "shape": "rect", "size": [4, 4], "center": [4, 28], "fill": "#ff0000" } ] } ] }
            """, "dot.json")[0];
        var px = SpriteDefinitionRasterizer.Rasterize(def);
        // Pixels are stored row by row from the top, four bytes each with alpha last, so (16, 16)
        // reads byte (16 * 32 + 16) * 4 + 3 = 2115.
        byte Alpha(int x, int yFromTop) => px[(yFromTop * 32 + x) * 4 + 3];
        Assert.Equal(255, Alpha(16, 16));
        Assert.Equal(0, Alpha(1, 31));
        // along the circle's edge some pixels are only partly covered
        var edge = Enumerable.Range(0, 32).Select(x => Alpha(x, 16)).ToArray();
        Assert.Contains(edge, a => a > 0 && a < 255);
        // (4, 28) from the bottom-left is near the top-left of the stored image
        Assert.Equal((255, 0, 0, 255), (px[(4 * 32 + 4) * 4], px[(4 * 32 + 4) * 4 + 1], px[(4 * 32 + 4) * 4 + 2], px[(4 * 32 + 4) * 4 + 3]));
    }

    [Fact]
    public void A_walk_frame_differs_from_the_standing_hero_at_the_same_size()
    {
        var sheet = SpriteSheet.LoadDirectory(Path.Combine(ContentDirectory, "sprites"));
        var hero = sheet.Find("hero")!;
        var walk = sheet.Find("hero-walk1")!;
        // A frame of another size would make the hero jump or rescale when the animation swaps
        // sprites.
        Assert.Equal((hero.Width, hero.Height), (walk.Width, walk.Height));
        // xUnit compares the arrays by content, so at least one byte must differ.
        Assert.NotEqual(Region(sheet, hero), Region(sheet, walk));
    }

    [Fact]
    public void Registered_sprites_carry_the_page_region_size_and_pivot()
    {
        var defs = SpriteDefinitionReader.Parse("""
            { "pixelsPerUnit": 64, "sprites": [
                { "name": "t-cell", "size": 64, "fill": "#808080" },
                { "name": "t-tall", "size": [32, 96], "pivot": [0.5, 0], "pixelsPerUnit": 32, "fill": "#808080" },
                { "name": "t-panel", "size": 48, "border": [8, 8, 8, 8], "fill": "#808080" } ] }
            """, "t.json");
        var sheet = SpriteSheet.Build(defs);
        sheet.Register();
        try
        {
            var cell = SpriteRegistry.Get("t-cell");
            // World size is pixels divided by pixels per unit: 64 / 64 = 1. A single number for
            // "size" means a square.
            Assert.Equal(Vector2.One, cell.Size);
            Assert.Equal("sprites-0", cell.Texture);
            var tall = SpriteRegistry.Get("t-tall");
            // The sprite's own 32 pixels per unit overrides the file's 64, so 32 x 96 pixels
            // become 1 x 3 units.
            Assert.Equal(new Vector2(1, 3), tall.Size);
            // The pivot is the local origin. At (0.5, 0) it lies in the middle of the bottom edge,
            // so x starts at -0.5 and y at 0.
            Assert.Equal(new Rect(-0.5f, 0, 1, 3), tall.LocalBounds);
            Assert.Equal(new Vector4(8, 8, 8, 8), SpriteRegistry.Get("t-panel").Border);
            var entry = sheet.Find("t-tall")!;
            // Unlike Size, Rect is in page pixels and must match where the packer put the sprite.
            Assert.Equal(new Rect(entry.X, entry.Y, 32, 96), tall.Rect);
        }
        finally
        {
            // The registry outlives the test, so the names are removed even when an assertion
            // fails.
            foreach (var d in defs) SpriteRegistry.Remove(d.Name);
        }
    }

    [Fact]
    public void Packing_fills_pages_without_overlap_and_copies_each_sprite_whole()
    {
        // The fixed seed repeats the same sizes on a given runtime. Next excludes its upper bound,
        // so sides run from 4 to 59 pixels.
        var rng = new Random(7);
        var defs = Enumerable.Range(0, 60).Select(i =>
        {
            var d = new SpriteDefinition($"s{i}", rng.Next(4, 60), rng.Next(4, 60)) { SourceFile = "gen.json" };
            // One part fills the whole canvas, and its red rises with the index, so pixels copied
            // from the wrong sprite would show up in the comparison.
            d.Parts.Add(new SpriteDefinitionPart { Center = new Vector2(d.Width / 2f, d.Height / 2f), Size = new Vector2(d.Width, d.Height), Fill = new Core.Color(i / 60f, 0.5f, 1f) });
            return d;
        }).ToList();
        var sheet = SpriteSheet.Build(defs, pageSize: 128);

        Assert.True(sheet.Pages.Count > 1, "sixty sprites cannot share one 128-pixel page");
        Assert.Equal(defs.Count, sheet.Entries.Count);
        foreach (var e in sheet.Entries)
        {
            // The padding is kept at both page edges: the far limit is the page side less the
            // sprite's width and one padding.
            Assert.InRange(e.X, SpriteSheet.Padding, 128 - e.Width - SpriteSheet.Padding);
            Assert.InRange(e.Y, SpriteSheet.Padding, 128 - e.Height - SpriteSheet.Padding);
            Assert.Equal(SpriteDefinitionRasterizer.Rasterize(e.Definition), Region(sheet, e));
        }
        foreach (var a in sheet.Entries)
            foreach (var b in sheet.Entries)
            {
                if (a == b || a.Page != b.Page) continue;
                // Growing one box by almost two paddings demands a gap between neighbours, not
                // just the absence of overlap. The half pixel taken off keeps boxes exactly two
                // paddings apart from counting as a clash.
                var ra = new Rect(a.X, a.Y, a.Width, a.Height).Expand(2 * SpriteSheet.Padding - 0.5f);
                var rb = new Rect(b.X, b.Y, b.Width, b.Height);
                Assert.False(ra.Overlaps(rb), $"{a} overlaps {b}");
            }
    }

    [Fact]
    public void A_sprite_larger_than_a_page_is_an_error_naming_it()
    {
        var d = new SpriteDefinition("banner", 300, 20) { SourceFile = "ui.json" };
        d.Parts.Add(new SpriteDefinitionPart { Size = new Vector2(300, 20), Center = new Vector2(150, 10), Fill = Core.Color.White });
        // One side is enough to fail: the height of 20 would fit, the width of 300 does not.
        var ex = Assert.Throws<SpriteDefinitionException>(() => SpriteSheet.Build(new[] { d }, pageSize: 256));
        Assert.Equal("ui.json: sprite 'banner': 300 x 20 pixels do not fit on a 256 x 256 page.", ex.Message);
    }

    /// <summary>
    /// Cuts a sprite back out of its page as tightly packed RGBA rows, the layout Rasterize
    /// returns. Page rows are wider than the sprite, so each row is copied separately: for a sprite
    /// at (2, 3) on a 128-pixel page, row 1 starts at byte ((3 + 1) * 128 + 2) * 4 = 2056.
    /// </summary>
    private static byte[] Region(SpriteSheet sheet, SpriteSheetEntry e)
    {
        var page = sheet.Pages[e.Page];
        var bytes = new byte[e.Width * e.Height * 4];
        for (int row = 0; row < e.Height; row++)
            Buffer.BlockCopy(page.Pixels, ((e.Y + row) * page.Width + e.X) * 4, bytes, row * e.Width * 4, e.Width * 4);
        return bytes;
    }
}
