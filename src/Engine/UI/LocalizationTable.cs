/*
 * Holds one table of translated texts and font names, filled by code through the constructor, Set
 * and SetFont, or from JSON through LoadFile and Parse. Parsing first collects the top-level
 * entries, then builds the table from the languages, and lastly checks and stores fields and fonts
 * against that language list. Look-ups walk the chain of codes from Localization.FallbackChain, so
 * a regional code can be answered by its base language or the default. Malformed content ends in a
 * ContentException that names the source, and no half-filled table is returned.
 */
using System.Text.Json;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Texts by field name and language code. A language without a text for a field (or with an empty one) falls
/// back to its base language ("es_latam" and "es-MX" to "es") and then to the default language "". Codes are
/// compared ignoring case. File format (comments and trailing commas allowed):
/// <code>
/// { "name": "menus", "languages": ["", "fr", "ja"], "fonts": { "ja": "japanese" },
///   "fields": { "menu.play": { "": "Play", "fr": "Jouer", "ja": "プレイ" } } }
/// </code>
/// Every field needs its default-language text; a language must be listed in "languages".
/// </summary>
public sealed class LocalizationTable
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<string> _languages = new();
    /// <summary>
    /// Field names are case-sensitive, whereas the inner dictionaries, keyed by language, ignore
    /// case.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fonts = new(StringComparer.OrdinalIgnoreCase);

    public LocalizationTable(string name, IEnumerable<string> languages, string source = "")
    {
        Name = name;
        Source = source.Length > 0 ? source : name;
        foreach (var l in languages) AddLanguage(l);
        // The default language is present even when the caller leaves it out: "fr", "ja" becomes
        // "", "fr", "ja". If it was listed, it keeps its place.
        if (!HasLanguage(Localization.DefaultLanguage)) _languages.Insert(0, Localization.DefaultLanguage);
    }

    public string Name { get; }

    /// <summary>The file it was read from (or its name), for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<string> Languages => _languages;

    public IEnumerable<string> FieldNames => _fields.Keys;

    public int FieldCount => _fields.Count;

    public bool HasLanguage(string code) => _languages.Exists(l => string.Equals(l, code, StringComparison.OrdinalIgnoreCase));

    public bool HasField(string field) => _fields.ContainsKey(field);

    public void AddLanguage(string code)
    {
        code ??= "";
        // Codes that differ only in case count as one, and the first spelling stays.
        if (!HasLanguage(code)) _languages.Add(code);
    }

    /// <summary>Sets one text; the language must be one of the table's.</summary>
    public void Set(string field, string language, string text)
    {
        // Checked before anything is stored, so a rejected language leaves no empty field behind
        // for HasField to find.
        if (!HasLanguage(language))
            throw new ArgumentException($"{Source}: field '{field}': language '{language}' is not one of the table's languages ({string.Join(", ", _languages.Select(Quote))}).", nameof(language));
        // The field comes into being with its first text. Ignoring case here matches HasLanguage,
        // so "FR" and "fr" write to the same slot.
        if (!_fields.TryGetValue(field, out var texts)) _fields[field] = texts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        texts[language] = text ?? "";
    }

    /// <summary>Font name the backend should use for a language (with the same fallback as texts), or null.</summary>
    public void SetFont(string language, string font) => _fonts[language ?? ""] = font ?? "";

    public string? FontFor(string language)
    {
        // Unlike a text, an empty font name counts as an answer and stops the walk.
        foreach (var code in Localization.FallbackChain(language))
            if (_fonts.TryGetValue(code, out var f)) return f;
        return null;
    }

    /// <summary>The text of a field in a language, falling back as described; false for an unknown field.</summary>
    public bool TryGet(string field, string language, out string text)
    {
        text = "";
        if (!_fields.TryGetValue(field, out var texts)) return false;
        // For "fr-CA" this tries "fr-CA", "fr" and "". An empty text is passed over like a missing
        // one.
        foreach (var code in Localization.FallbackChain(language))
            if (texts.TryGetValue(code, out var t) && t.Length > 0) { text = t; return true; }
        // The result says whether the field is known, not whether a text was found. A field with
        // nothing but empty texts gives true and "", and Localization then asks no later table.
        return true;
    }

    /// <summary>The text exactly as written for a language, without fallback.</summary>
    public string? GetExact(string field, string language) =>
        _fields.TryGetValue(field, out var texts) && texts.TryGetValue(language, out var t) ? t : null;

    // ---- files ----

    public static LocalizationTable LoadFile(string path, string? displayName = null)
    {
        var name = displayName ?? path;
        string json;
        // Only read and access failures are turned into ContentException, with the cause kept as
        // inner exception; other exceptions pass through unchanged.
        try { json = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, $"{name}: cannot read the localisation table ({ex.Message}).", ex);
        }
        return Parse(json, name);
    }

    /// <summary>Reads a table; <paramref name="source"/> names the file in errors.</summary>
    public static LocalizationTable Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex)
        {
            throw new ContentException(source, $"{source}: not valid JSON ({ex.Message}).", ex);
        }
        // Elements are valid only while the document is open, so the whole table is built inside
        // this block. It keeps strings, not elements.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(source, "the file must hold one object");
            // Used when there is no "name" entry: a source of localization/menus.json gives
            // "menus".
            string name = Path.GetFileNameWithoutExtension(source);
            var languages = new List<string>();
            // Kept aside until the loop ends, because entries may come in any order and both are
            // checked against the complete language list.
            JsonElement? fields = null, fonts = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind != JsonValueKind.String) throw Fail(source, "\"name\" must be a string");
                        name = p.Value.GetString()!;
                        break;
                    case "languages":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(source, "\"languages\" must be an array of language codes");
                        foreach (var l in p.Value.EnumerateArray())
                        {
                            if (l.ValueKind != JsonValueKind.String) throw Fail(source, $"\"languages\" holds {Describe(l)}, not a language code");
                            languages.Add(l.GetString()!);
                        }
                        break;
                    case "fields": fields = p.Value; break;
                    case "fonts": fonts = p.Value; break;
                    // Unknown entries are refused, so a misspelt "font" is reported instead of
                    // being silently ignored.
                    default: throw Fail(source, $"unknown entry \"{p.Name}\" (expected name, languages, fonts, fields)");
                }
            }
            // Fails for a missing entry as well as for one of the wrong kind.
            if (fields is not { ValueKind: JsonValueKind.Object }) throw Fail(source, "\"fields\" must be an object of fields by name");
            var table = new LocalizationTable(name, languages, source);
            foreach (var f in fields.Value.EnumerateObject())
            {
                // The JSON reader hands over repeated names one by one, so repeats must be caught
                // here. An earlier field of that name is sure to be in the table, as it could not
                // have passed without a default text.
                if (table.HasField(f.Name)) throw Fail(source, $"field '{f.Name}' is given twice");
                if (f.Value.ValueKind != JsonValueKind.Object) throw Fail(source, $"field '{f.Name}' must be an object of texts by language");
                bool hasDefault = false;
                foreach (var t in f.Value.EnumerateObject())
                {
                    if (!table.HasLanguage(t.Name))
                        throw Fail(source, $"field '{f.Name}': language '{t.Name}' is not listed in \"languages\"");
                    if (t.Value.ValueKind != JsonValueKind.String)
                        throw Fail(source, $"field '{f.Name}': the '{t.Name}' text must be a string, not {Describe(t.Value)}");
                    // Must come before Set, which would overwrite the first text. "fr" and "FR"
                    // clash, and an earlier empty text counts too, since GetExact returns null
                    // only when nothing was stored.
                    if (table.GetExact(f.Name, t.Name) != null)
                        throw Fail(source, $"field '{f.Name}': language '{t.Name}' is given twice");
                    table.Set(f.Name, t.Name, t.Value.GetString()!);
                    // Other languages may have an empty text and fall back, but the default is the
                    // end of the chain and needs a real one.
                    if (t.Name.Length == 0 && t.Value.GetString()!.Length > 0) hasDefault = true;
                }
                if (!hasDefault) throw Fail(source, $"field '{f.Name}' has no text for the default language \"\"");
            }
            // Fonts are optional, but an explicit JSON null is still an element and fails the
            // object check below.
            if (fonts is { } fo)
            {
                if (fo.ValueKind != JsonValueKind.Object) throw Fail(source, "\"fonts\" must be an object of font names by language");
                foreach (var p in fo.EnumerateObject())
                {
                    if (!table.HasLanguage(p.Name)) throw Fail(source, $"fonts: language '{p.Name}' is not listed in \"languages\"");
                    if (p.Value.ValueKind != JsonValueKind.String) throw Fail(source, $"fonts: the '{p.Name}' font must be a string");
                    table.SetFont(p.Name, p.Value.GetString()!);
                }
            }
            return table;
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there. It adds the closing full stop, so messages are passed without one.
    /// </summary>
    private static ContentException Fail(string source, string message) => new(source, $"{source}: {message}.");

    /// <summary>
    /// Words a wrongly typed value for an error message; objects and arrays are named by kind so
    /// their contents don't flood it.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    /// <summary>
    /// The quotes make the default code visible as "" in a list of languages.
    /// </summary>
    private static string Quote(string s) => $"\"{s}\"";

    public override string ToString() => $"{Name} ({_fields.Count} fields, {_languages.Count} languages)";
}
