/*
 * Checks how font files become families and faces, how the measurer turns a face into advances and
 * line heights, and when glyphs a font lacks are reported. Cases that only measure share one
 * lazily loaded library over the shipped fonts. Cases that count warnings load their own, because
 * a library remembers what it has already reported and a shared one would make the counts depend
 * on test order. A recording sink joins the process-wide log before each case and leaves after it,
 * so the counts cover that case alone.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>The bundled fonts and the measurer built on them; all on the CPU, no window needed.</summary>
[Collection(ProcessWide.Name)]
public class FontLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so only a static field keeps the
    /// parsing of the shipped fonts to one load.
    /// </summary>
    private static readonly Lazy<FontLibrary> Shipped = new(() => FontLibrary.Load(FontsDirectory));
    private readonly string _dir = Directory.CreateTempSubdirectory("fonts").FullName;
    private readonly RecordingLogSink _log = new();

    /// <summary>
    /// Runs before each case, as Dispose runs after it. Classes in one xUnit collection do not run
    /// in parallel with each other, which keeps their log messages out of this sink.
    /// </summary>
    public FontLibraryTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, true);
    }

    internal static string FontsDirectory => Path.Combine(SpriteDefinitionTests.ContentDirectory, FontLibrary.ContentFolder);

    [Theory]
    [InlineData('a', false)]
    [InlineData('W', false)]
    [InlineData('W', true)]
    [InlineData('i', true)]
    [InlineData('é', false)]
    [InlineData('ß', true)]
    [InlineData('€', false)]
    [InlineData(' ', false)]
    public void Advances_are_positive_and_grow_with_the_font_size(char c, bool bold)
    {
        var m = new DesktopTextMeasurer(Shipped.Value);
        float last = 0f;
        foreach (float size in new[] { 6f, 9f, 12f, 16f, 21.3f, 32f, 48f, 96f })
        {
            float a = m.Advance(c, "", size, bold);
            // last starts at 0, so the first size proves the advance is positive and each later
            // size that it grows strictly.
            Assert.True(a > last, $"'{c}' at {size}: {a} after {last}");
            Assert.True(a < size * 1.2f, $"'{c}' at {size} is {a} wide, more than an em");
            last = a;
            float line = m.LineHeight("", size);
            Assert.InRange(line, size * 1.05f, size * 1.4f); // ascent plus descent of a Latin font
        }
        // At one size a W must be more than twice as wide as an i, which a monospaced face would
        // fail.
        Assert.True(m.Advance('W', "", 20, bold) > 2 * m.Advance('i', "", 20, bold), "the font should be proportional");
        Assert.True(m.Advance('W', "", 20, true) > m.Advance('W', "", 20, false), "bold should be wider");
    }

    [Fact]
    public void A_wrapped_text_laid_out_with_the_font_fits_its_rectangle_and_is_drawn_where_it_was_measured()
    {
        using var host = new EngineHost();
        Screen.ResetToDefaults();
        // The measurer is static, so the old one is kept and put back in the finally block;
        // otherwise later tests would lay out their text with this font.
        var previous = UIText.Measurer;
        UIText.Measurer = new DesktopTextMeasurer(Shipped.Value);
        try
        {
            var canvas = new SceneObject("Canvas").AddComponent<UICanvas>();
            var obj = new SceneObject("Paragraph");
            obj.Transform.SetParent(canvas.Transform, false);
            var rect = obj.AddComponent<UIRect>();
            rect.SizeDelta = new System.Numerics.Vector2(310, 400);
            var text = obj.AddComponent<UIText>();
            text.FontSize = 23;
            // Mixes bold markup, accented letters and ligatures with a run of W that offers no
            // space to wrap at, so breaking, styling and glyph lookup all meet in one paragraph.
            text.Text = "Le <b>vieux</b> phare s'éteignit; Zoë, déçue, reprit sa route vers l'île où l'œuvre attendait. "
                + "Übergrößenträger fuhren quer durch Württemberg, whilst WWWWWWWWWWWWWWWWWWWWWWWW refused to wrap.";
            host.Step(1f / 60f);

            var commands = new List<UIDrawCommand>();
            UIRenderer.Collect(commands);
            var runs = commands.Where(c => c.Kind == UIDrawKind.Text).ToList();
            var box = rect.ScreenRectTopLeft;
            Assert.True(text.LineCount >= 6, $"only {text.LineCount} lines");
            Assert.Contains(runs, r => r.Bold);
            foreach (var r in runs)
            {
                // The hundredth of a pixel allows for float rounding in the summed advances.
                Assert.True(r.Rect.XMin >= box.XMin - 0.01f && r.Rect.XMax <= box.XMax + 0.01f, $"{r} leaves {box}");
                // drawing places glyphs by the same advances: no stretching needed to fill the run's box
                var place = GlyphPlacement.For(r, Shipped.Value.Resolve(r.Font, r.Bold, false));
                Assert.InRange(place.Stretch, 0.999f, 1.001f);
                Assert.InRange(place.Baseline, r.Rect.YMin, r.Rect.YMax);
            }
            // A line with bold words is drawn as several runs, so runs cannot be counted as lines.
            // Runs on one line share their bottom edge, and the number of distinct bottoms must
            // equal the line count. Distinct compares floats exactly, so the edges on a line must
            // agree to the last bit.
            Assert.Equal(text.LineCount, runs.Select(r => r.Rect.Y + r.Rect.Height).Distinct().Count());
        }
        finally
        {
            UIText.Measurer = previous;
        }
    }

    [Fact]
    public void The_localisation_needs_only_its_Japanese_from_outside_the_font_and_says_so_once()
    {
        // A library of its own, since the warning counts below depend on nothing having been
        // reported yet.
        var fonts = FontLibrary.Load(FontsDirectory);
        var tables = Directory.EnumerateFiles(Path.Combine(SpriteDefinitionTests.ContentDirectory, "localization"), "*.json").ToList();
        // Returns the code points no font covers and logs them as one warning for the whole batch,
        // which carries the label given here.
        var missing = fonts.Prepare(tables.Select(File.ReadAllText), "the localisation files");

        Assert.NotEmpty(missing); // the Japanese column
        Assert.All(missing, cp => Assert.True(cp >= 0x3000, $"U+{cp:X4} is not Japanese"));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("has no glyphs for") && m.Contains("localisation"));

        // a missing character is counted as one box wide and not reported again when it is measured
        var m = new DesktopTextMeasurer(fonts);
        // MissingAdvance is a fraction of the font size, hence the product with 20; the last
        // argument is the number of decimals compared.
        Assert.Equal(FontFace.MissingAdvance * 20f, m.Advance('プ', "", 20f, false), 3);
        Assert.Single(_log.Messages(LogLevel.Warning));
        // one the files never used is reported when first met, and only then
        m.Advance('\u4E00', "", 20f, false);
        // Neither another style nor another size makes the character new: three calls raise the
        // count only from 1 to 2.
        m.Advance('\u4E00', "", 20f, true);
        m.Advance('\u4E00', "", 30f, false);
        Assert.Equal(2, _log.Messages(LogLevel.Warning).Count());
        Assert.Contains("U+4E00", _log.Messages(LogLevel.Warning).Last());
        Assert.True(fonts.HasGlyph('Œ') && fonts.HasGlyph('ÿ', bold: true) && fonts.HasGlyph('¿', italic: true));
    }

    [Theory]
    // the languages the game's menu offers: nothing to say
    [InlineData("|fr|de|es|it", 0)]
    // Japanese has a column in the tables but no font that has it
    [InlineData("|fr|ja", 1)]
    public void Missing_glyphs_are_reported_only_for_the_languages_offered(string offered, int warnings)
    {
        using var fonts = FontLibrary.Load(FontsDirectory);
        var tables = Directory.EnumerateFiles(Path.Combine(SpriteDefinitionTests.ContentDirectory, "localization"), "*.json")
            .Select(f => LocalizationTable.LoadFile(f)).ToList();
        // With report off the missing glyphs are gathered silently, so any warning after this
        // comes from ReportLanguages.
        fonts.Prepare(tables.Select(t => File.ReadAllText(t.Source)), "the localisation files", report: false);
        Assert.Empty(_log.Messages(LogLevel.Warning));

        // Splitting "|fr|ja" gives three entries, the first of them empty. The result maps each
        // language to the code points it lacks.
        var missing = fonts.ReportLanguages(tables, offered.Split('|'));

        Assert.Equal(warnings, _log.Messages(LogLevel.Warning).Count());
        Assert.All(missing.Where(m => m.Key != "ja"), m => Assert.Empty(m.Value));
        if (warnings > 0)
        {
            Assert.All(missing["ja"], cp => Assert.True(cp >= 0x3000, $"U+{cp:X4} is not Japanese"));
            Assert.Contains("language 'ja', which the game offers", _log.Messages(LogLevel.Warning).Single());
            // said once: measuring one of them later is not reported again
            new DesktopTextMeasurer(fonts).Advance(char.ConvertFromUtf32(missing["ja"][0])[0], "", 20f, false);
            Assert.Single(_log.Messages(LogLevel.Warning));
        }
    }

    [Fact]
    public void Font_names_choose_a_family_and_an_unknown_name_gets_the_default_with_one_warning()
    {
        File.Copy(Path.Combine(FontsDirectory, "DejaVuSans.ttf"), Path.Combine(_dir, "DejaVuSans.ttf"));
        File.Copy(Path.Combine(FontsDirectory, "DejaVuSans-Bold.ttf"), Path.Combine(_dir, "DejaVuSans-Bold.ttf"));
        // Renaming the oblique file makes it the regular face of a second family, which leaves
        // DejaVuSans with an upright and a bold face but no italic.
        File.Copy(Path.Combine(FontsDirectory, "DejaVuSans-Oblique.ttf"), Path.Combine(_dir, "Slanted-Regular.ttf"));
        using var fonts = FontLibrary.Load(_dir);

        Assert.Equal("DejaVuSans", fonts.DefaultFamily);
        Assert.Equal(new[] { "DejaVuSans", "Slanted" }, fonts.Families.Order(StringComparer.Ordinal));
        Assert.Equal("DejaVuSans-Bold", fonts.Resolve("", bold: true, italic: false).Name);
        Assert.Equal("DejaVuSans", fonts.Resolve("", bold: false, italic: true).Name); // no oblique file: upright
        // Family names match without regard to case. With no bold italic face, the weight is kept
        // and the slant dropped.
        Assert.Equal("DejaVuSans-Bold", fonts.Resolve("dejavusans", bold: true, italic: true).Name);
        Assert.Equal("Slanted-Regular", fonts.Resolve("SLANTED", bold: true, italic: false).Name); // only one face
        // Passes 0 and 2 ask for "japanese" and pass 1 for "Japanese": three lookups, two
        // spellings, so two warnings.
        for (int i = 0; i < 3; i++) Assert.Equal("DejaVuSans", fonts.Resolve(i % 2 == 0 ? "japanese" : "Japanese", false, false).Name);
        var warnings = _log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count); // each spelling once
        Assert.All(warnings, w => Assert.Contains("apanese' in", w));
    }

    /// <summary>
    /// Only a known style word after the last hyphen is cut off: "Noto-Sans-JP-Regular" keeps its
    /// inner hyphens and "My-Font" stays whole.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans", "DejaVuSans", false, false)]
    [InlineData("DejaVuSans-Bold", "DejaVuSans", true, false)]
    [InlineData("DejaVuSans-Oblique", "DejaVuSans", false, true)]
    [InlineData("Noto-Sans-JP-Regular", "Noto-Sans-JP", false, false)]
    [InlineData("Serif-BoldItalic", "Serif", true, true)]
    [InlineData("My-Font", "My-Font", false, false)]
    public void File_names_give_the_family_and_style(string stem, string family, bool bold, bool italic) =>
        Assert.Equal((family, bold, italic), FontLibrary.SplitName(stem));

    /// <summary>
    /// Each row holds a folder name, the files to put in it and a piece of the expected message. A
    /// file is written as "name:body"; a body starting with "=" names a shipped font to copy, any
    /// other body is written as text.
    /// </summary>
    public static TheoryData<string, string[], string> BadFolders => new()
    {
        { "missing", Array.Empty<string>(), "There is no font folder" },
        { "empty", Array.Empty<string>(), "holds no .ttf or .otf file" },
        { "garbage", new[] { "Broken.ttf:not a font at all, only words" }, "Broken.ttf': not a TrueType or OpenType font" },
        { "short", new[] { "Tiny.otf:abc" }, "Tiny.otf': the file is too short" },
        { "twice", new[] { "Sans.ttf:=DejaVuSans.ttf", "Sans-Regular.ttf:=DejaVuSans.ttf" }, "are both the regular face of 'Sans'" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_bad_font_folder_is_an_error_naming_the_folder_or_file(string name, string[] files, string message)
    {
        var dir = Path.Combine(_dir, name);
        if (name != "missing") Directory.CreateDirectory(dir);
        foreach (var f in files)
        {
            // Cuts at the first colon: "Sans.ttf:=DejaVuSans.ttf" gives the file Sans.ttf and the
            // body "=DejaVuSans.ttf".
            var (file, body) = (f[..f.IndexOf(':')], f[(f.IndexOf(':') + 1)..]);
            if (body.StartsWith('=')) File.Copy(Path.Combine(FontsDirectory, body[1..]), Path.Combine(dir, file));
            else File.WriteAllText(Path.Combine(dir, file), body);
        }
        // ThrowsAny accepts any exception type, so the message is what the test pins down.
        var ex = Assert.ThrowsAny<Exception>(() => FontLibrary.Load(dir));
        Assert.Contains(message, ex.Message);
        // The clash of two regular faces is reported by family name, the other faults by a path
        // that contains the folder name.
        Assert.Contains(name == "twice" ? "Sans" : name, ex.Message);
    }
}
