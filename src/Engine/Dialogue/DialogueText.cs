namespace Engine.Dialogue;

/// <summary>A text of the dialogue database in each language; "" is the default language.</summary>
public sealed class DialogueText
{
    private readonly Dictionary<string, string> _byLanguage = new(StringComparer.Ordinal);

    public DialogueText() { }

    public DialogueText(string text) => _byLanguage[""] = text;

    public string Default => _byLanguage.TryGetValue("", out var t) ? t : "";

    public void Set(string language, string text) => _byLanguage[language ?? ""] = text ?? "";

    /// <summary>The text in that language, else the default.</summary>
    public string Get(string language) =>
        !string.IsNullOrEmpty(language) && _byLanguage.TryGetValue(language, out var t) ? t : Default;

    public override string ToString() => Default;
}
