using Engine.Core;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The fonts of a folder (content/fonts): every .ttf / .otf file, grouped into families by file name
/// (<c>DejaVuSans.ttf</c>, <c>DejaVuSans-Bold.ttf</c>, <c>DejaVuSans-Oblique.ttf</c>; <c>-Italic</c>,
/// <c>-BoldOblique</c>, <c>-BoldItalic</c> and <c>-Regular</c> work too). A text's font name picks the family;
/// an empty name, or one the folder does not have (reported once), gets the default family.
/// Loading reads only advances, so the library and its measurer work without a window; the glyph atlases are
/// baked on first draw.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Where the game's fonts live, under the content folder.</summary>
    public const string ContentFolder = "fonts";

    /// <summary>The family empty font names get, when the folder has it.</summary>
    public const string PreferredDefault = "DejaVuSans";

    /// <summary>Latin-1 and the Windows-1252 punctuation, always baked.</summary>
    internal static readonly string BaseCharacters = BuildBaseCharacters();

    private readonly Dictionary<string, FontFamily> _families = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, FontFamily> _unknown = new(StringComparer.Ordinal);
    private const int MaxReports = 10;
    private readonly List<int> _missing = new();
    private readonly HashSet<int> _reported = new();
    private int _runtimeReports;
    private readonly FontFamily _default;
    private string? _lastName;
    private FontFamily? _lastFamily;

    private FontLibrary(string directory, IEnumerable<FontFamily> families)
    {
        Directory = directory;
        foreach (var f in families)
        {
            _families[f.Name] = f;
            foreach (var face in f.Faces) face.MissingFound = ReportMissing;
        }
        _default = _families.TryGetValue(PreferredDefault, out var d) ? d : _families.Values.OrderBy(f => f.Name, StringComparer.Ordinal).First();
    }

    /// <summary>
    /// Reads every font file of <paramref name="directory"/>. Errors name the folder or the file: no folder, no
    /// font in it, a file that is not a font, two files for the same style of a family.
    /// </summary>
    public static FontLibrary Load(string directory)
    {
        if (!System.IO.Directory.Exists(directory))
            throw new DirectoryNotFoundException($"There is no font folder '{directory}'.");
        var files = System.IO.Directory.EnumerateFiles(directory)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new FileNotFoundException($"The font folder '{directory}' holds no .ttf or .otf file.");

        var families = new Dictionary<string, FontFamily>(StringComparer.OrdinalIgnoreCase);
        var faces = new List<FontFace>();
        try
        {
            foreach (var file in files)
            {
                var (familyName, bold, italic) = SplitName(Path.GetFileNameWithoutExtension(file));
                if (!families.TryGetValue(familyName, out var family)) families[familyName] = family = new FontFamily(familyName);
                var existing = (bold, italic) switch
                {
                    (true, true) => family.BoldItalic,
                    (true, false) => family.Bold,
                    (false, true) => family.Italic,
                    _ => family.Regular,
                };
                if (existing != null)
                    throw new InvalidDataException($"Font files '{existing.Path}' and '{file}' are both the {StyleName(bold, italic)} face of '{familyName}'.");
                var face = FontFace.Load(file);
                faces.Add(face);
                switch (bold, italic)
                {
                    case (true, true): family.BoldItalic = face; break;
                    case (true, false): family.Bold = face; break;
                    case (false, true): family.Italic = face; break;
                    default: family.Regular = face; break;
                }
            }
            foreach (var face in faces) face.Add(Codepoints(BaseCharacters));
        }
        catch
        {
            foreach (var f in faces) f.Dispose();
            throw;
        }
        return new FontLibrary(directory, families.Values);
    }

    public string Directory { get; }

    public IReadOnlyCollection<string> Families => _families.Keys;

    public string DefaultFamily => _default.Name;

    /// <summary>Characters <see cref="Prepare"/> found that the default face lacks.</summary>
    public IReadOnlyList<int> MissingCharacters => _missing;

    /// <summary>
    /// Adds the characters of <paramref name="texts"/> to every face's atlases up front, and reports once the
    /// ones the default family's regular face lacks (Japanese in DejaVu Sans, say): they are drawn as empty boxes.
    /// </summary>
    /// <param name="what">What the texts are, for the report ("the localisation files").</param>
    /// <param name="report">Off: the atlases get the characters, and what is missing is left to <see cref="ReportLanguages"/>.</param>
    public IReadOnlyList<int> Prepare(IEnumerable<string> texts, string what, bool report = true)
    {
        var cps = new List<int>();
        foreach (var t in texts) cps.AddRange(Codepoints(t));
        List<int> lacking = new();
        foreach (var family in _families.Values)
            foreach (var face in family.Faces)
            {
                var m = face.Add(cps);
                if (face == _default.Base) lacking = m;
            }
        lacking.Sort();
        _missing.AddRange(lacking.Where(c => !_missing.Contains(c)));
        if (!report) return lacking;
        _reported.UnionWith(lacking);
        if (lacking.Count > 0)
        {
            var sample = string.Concat(lacking.Take(12).Select(char.ConvertFromUtf32)) + (lacking.Count > 12 ? "..." : "");
            Log.Warning($"Font '{_default.Base.Name}' has no glyphs for {lacking.Count} character(s) of {what} ({sample}); they are drawn as empty boxes.");
        }
        return lacking;
    }

    /// <summary>
    /// Reports once, for each of <paramref name="languages"/> (the ones the game offers), the characters of its
    /// texts in <paramref name="tables"/> that the font it is shown in lacks: a language nobody can pick says nothing.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyList<int>> ReportLanguages(IEnumerable<LocalizationTable> tables, IEnumerable<string> languages)
    {
        var result = new Dictionary<string, IReadOnlyList<int>>(StringComparer.OrdinalIgnoreCase);
        var list = tables.ToList();
        foreach (var language in languages)
        {
            if (result.ContainsKey(language)) continue;
            string font = list.Select(t => t.FontFor(language)).FirstOrDefault(f => !string.IsNullOrEmpty(f)) ?? "";
            var face = Resolve(font, false, false);
            var lacking = new SortedSet<int>();
            foreach (var table in list)
            {
                if (!table.HasLanguage(language)) continue;
                foreach (var field in table.FieldNames)
                    if (table.GetExact(field, language) is { } text)
                        foreach (var cp in Codepoints(text))
                            if (!face.Has(cp)) lacking.Add(cp);
            }
            result[language] = lacking.ToList();
            _reported.UnionWith(lacking);
            if (lacking.Count == 0) continue;
            var sample = string.Concat(lacking.Take(12).Select(char.ConvertFromUtf32)) + (lacking.Count > 12 ? "..." : "");
            string name = language.Length == 0 ? "the default language" : $"language '{language}'";
            Log.Warning($"Font '{face.Name}' has no glyphs for {lacking.Count} character(s) of {name}, which the game offers ({sample}); they are drawn as empty boxes.");
        }
        return result;
    }

    // A character met while playing (not in the prepared texts): said once, whichever faces lack it.
    private void ReportMissing(FontFace face, int cp)
    {
        if (!_reported.Add(cp) || _runtimeReports > MaxReports) return;
        _runtimeReports++;
        Log.Warning(_runtimeReports > MaxReports
            ? $"Fonts in '{Directory}' lack more characters; they are not reported one by one."
            : $"Font '{face.Name}' has no glyph for '{char.ConvertFromUtf32(cp)}' (U+{cp:X4}); it is drawn as an empty box.");
    }

    /// <summary>Does the face a text of that font and style would use have this character?</summary>
    public bool HasGlyph(int codepoint, string font = "", bool bold = false, bool italic = false) =>
        Resolve(font, bold, italic).Has(codepoint);

    /// <summary>The pen's advance after the character, in ems of the font (the bold face's when bold).</summary>
    public float Advance(char c, string font, bool bold) => Resolve(font, bold, false).Advance(c);

    /// <summary>The family's line height in ems: ascent, descent and line gap.</summary>
    public float LineHeight(string font) => Resolve(font, false, false).Metrics.LineHeight;

    internal FontFace Resolve(string font, bool bold, bool italic) => Family(font).Face(bold, italic);

    private FontFamily Family(string font)
    {
        if (ReferenceEquals(font, _lastName)) return _lastFamily!;
        FontFamily family;
        if (string.IsNullOrEmpty(font)) family = _default;
        else if (!_families.TryGetValue(font, out family!) && !_unknown.TryGetValue(font, out family!))
        {
            family = _default;
            _unknown[font] = family;
            Log.Warning($"There is no font '{font}' in '{Directory}' (it has {string.Join(", ", _families.Keys.Order(StringComparer.Ordinal))}); texts asking for it use {_default.Name}.");
        }
        _lastName = font;
        _lastFamily = family;
        return family;
    }

    /// <summary>Splits "Family-BoldOblique" into the family and its style; a name with no known style suffix is a regular face.</summary>
    internal static (string Family, bool Bold, bool Italic) SplitName(string stem)
    {
        int dash = stem.LastIndexOf('-');
        if (dash > 0)
        {
            string family = stem[..dash];
            switch (stem[(dash + 1)..].ToLowerInvariant())
            {
                case "regular": return (family, false, false);
                case "bold": return (family, true, false);
                case "oblique" or "italic": return (family, false, true);
                case "boldoblique" or "bolditalic": return (family, true, true);
            }
        }
        return (stem, false, false);
    }

    private static string StyleName(bool bold, bool italic) =>
        (bold, italic) switch { (true, true) => "bold italic", (true, false) => "bold", (false, true) => "italic", _ => "regular" };

    internal static IEnumerable<int> Codepoints(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else if (c >= ' ' && !char.IsSurrogate(c)) yield return c;
        }
    }

    private static string BuildBaseCharacters()
    {
        var sb = new System.Text.StringBuilder();
        for (int c = 0x20; c < 0x7F; c++) sb.Append((char)c);
        for (int c = 0xA0; c <= 0xFF; c++) sb.Append((char)c);
        sb.Append("ŒœŠšŸŽžƒˆ˜–—‘’‚“”„†‡•…‰‹›€™←↑→↓");
        return sb.ToString();
    }

    public void Dispose()
    {
        foreach (var family in _families.Values)
            foreach (var face in family.Faces)
                face.Dispose();
    }
}
