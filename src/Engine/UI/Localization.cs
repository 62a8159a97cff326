using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The current language and the tables texts come from. Both belong to the host: a new host starts in the default
/// language "" with no listeners and, when no table has been added, its first look-up reads every
/// content/localization/*.json (in name order). Tables are asked in the order they were added and the first that
/// has the field answers.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "";
    public const string ContentFolder = "localization";

    private sealed class State
    {
        public readonly List<LocalizationTable> Tables = new();
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
        public string Language = DefaultLanguage;
        public bool ContentTried;
        public Action<string>? LanguageChanged;
    }

    private static readonly HostLocal<State> _state = new();

    private static List<LocalizationTable> _tables => _state.Value.Tables;

    /// <summary>Raised with the new code after the language changed.</summary>
    public static event Action<string>? LanguageChanged
    {
        add => _state.Value.LanguageChanged += value;
        remove => _state.Value.LanguageChanged -= value;
    }

    /// <summary>The language texts are shown in; setting a different code raises <see cref="LanguageChanged"/>.</summary>
    public static string Language
    {
        get => _state.Value.Language;
        set
        {
            value ??= DefaultLanguage;
            var s = _state.Value;
            if (string.Equals(s.Language, value, StringComparison.Ordinal)) return;
            s.Language = value;
            SafeEvents.Raise(s.LanguageChanged, value);
        }
    }

    public static IReadOnlyList<LocalizationTable> Tables
    {
        get
        {
            EnsureContent();
            return _tables;
        }
    }

    public static void Add(LocalizationTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var f in table.FieldNames)
            foreach (var other in _tables)
                if (other.HasField(f))
                {
                    Log.Warning($"{table.Source}: field '{f}' is also in {other.Source}, which is asked first.");
                    break;
                }
        _tables.Add(table);
    }

    /// <summary>Reads every *.json of a folder, in name order.</summary>
    public static void LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory)) throw new ContentException(directory, $"{directory}: no such localisation folder.");
        var files = Directory.GetFiles(directory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files) Add(LocalizationTable.LoadFile(f, Path.Combine(ContentFolder, Path.GetFileName(f))));
    }

    /// <summary>Forgets every table; the next look-up reads the content folder again.</summary>
    public static void Clear()
    {
        var s = _state.Value;
        s.Tables.Clear();
        s.Reported.Clear();
        s.ContentTried = false;
    }

    private static void EnsureContent()
    {
        var s = _state.Value;
        if (s.ContentTried || s.Tables.Count > 0) return;
        s.ContentTried = true;
        var root = ContentRoot.TryGetPath();
        if (root == null) return;
        var dir = Path.Combine(root, ContentFolder);
        if (Directory.Exists(dir)) LoadDirectory(dir);
    }

    public static bool HasField(string field)
    {
        foreach (var t in Tables)
            if (t.HasField(field)) return true;
        return false;
    }

    /// <summary>The field's text in <paramref name="language"/> (with fallback); false for a field no table has.</summary>
    public static bool TryGet(string field, string language, out string text)
    {
        foreach (var t in Tables)
            if (t.TryGet(field, language, out text)) return true;
        text = "";
        return false;
    }

    public static bool TryGet(string field, out string text) => TryGet(field, Language, out text);

    /// <summary>
    /// The field's text in the current language. A field no table has is reported once as an error naming it and
    /// <paramref name="context"/>, and shows as its own name so the gap is visible on screen.
    /// </summary>
    public static string Get(string field, object? context = null)
    {
        if (TryGet(field, Language, out var text)) return text;
        if (_state.Value.Reported.Add(field))
        {
            var where = _tables.Count == 0 ? "no localisation table is loaded" : "tables: " + string.Join(", ", _tables.Select(t => t.Source));
            Log.Error($"Unknown localisation field '{field}' ({where}); showing the field name.", context);
        }
        return field;
    }

    /// <summary>The font a table names for the language (first table that names one), or null for the text's own font.</summary>
    public static string? FontFor(string language)
    {
        foreach (var t in Tables)
            if (t.FontFor(language) is { } f) return f;
        return null;
    }

    /// <summary>The codes a look-up tries: the code, its base language before "_" or "-", then the default.</summary>
    internal static IEnumerable<string> FallbackChain(string language)
    {
        language ??= DefaultLanguage;
        yield return language;
        int cut = language.IndexOfAny(new[] { '_', '-' });
        if (cut > 0) yield return language[..cut];
        if (language.Length > 0) yield return DefaultLanguage;
    }
}
