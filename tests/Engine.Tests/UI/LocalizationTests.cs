/*
 * Checks the lookup of texts by field and language, the components that push localized texts and
 * fonts into a UIText, and the checks made on table files. Localization is static, so the
 * constructor swaps its contents for the small Menus table before each test and Dispose empties it
 * afterwards. Most tests then set Localization.Language and read the outcome, through Get or
 * through the text elements that follow the change. The last test drops the Menus table and checks
 * the table found in the content folder.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class LocalizationTests : UITest
{
    /// <summary>
    /// The comment and the trailing commas are not strict JSON, so the tests built on this table
    /// also rely on the parser accepting them. The empty key stands for the default language.
    /// </summary>
    private const string Menus = """
        // test table
        {
          "name": "menus",
          "languages": ["", "fr", "es", "ja"],
          "fonts": { "ja": "japanese" },
          "fields": {
            "hello": { "": "Hello", "fr": "Bonjour", "es": "Hola", "ja": "こんにちは" },
            "only_default": { "": "Plain", "fr": "" },
          },
        }
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each row of a theory also starts from
    /// this table. The base constructor has already run by then.
    /// </summary>
    public LocalizationTests()
    {
        Localization.Clear();
        Localization.Add(LocalizationTable.Parse(Menus, "localization/menus.json"));
    }

    public override void Dispose()
    {
        // Without this the Menus table would stay in the static store and answer lookups in later
        // tests.
        Localization.Clear();
        base.Dispose();
    }

    [Theory]
    [InlineData("", "hello", "Hello")]
    [InlineData("fr", "hello", "Bonjour")]
    [InlineData("FR", "hello", "Bonjour")]          // codes ignore case
    [InlineData("es_latam", "hello", "Hola")]       // a regional code falls back to its base language
    [InlineData("zh-chs", "hello", "Hello")]        // then to the default
    [InlineData("de", "hello", "Hello")]            // a language the table does not have
    [InlineData("fr", "only_default", "Plain")]     // an empty text counts as missing
    public void Texts_fall_back_to_the_base_then_the_default_language(string language, string field, string expected)
    {
        Localization.Language = language;
        Assert.Equal(expected, Localization.Get(field));
        // Get uses the current language while TryGet is handed one, and both must take the same
        // fallback path. TryGet also returns true when the text came from a fallback.
        Assert.True(Localization.TryGet(field, language, out var same));
        Assert.Equal(expected, same);
    }

    [Fact]
    public void Switching_language_reapplies_enabled_texts_and_a_disabled_one_catches_up_when_enabled()
    {
        var canvas = Canvas();
        var shown = Text("Title", canvas, "", new(400, 40));
        shown.SceneObject.AddComponent<LocalizedText>().Field = "hello";
        var hidden = Text("Hint", canvas, "", new(400, 40));
        hidden.SceneObject.AddComponent<LocalizedText>().Field = "hello";
        // Deactivated after its field was applied, so it already holds "Hello" and has something
        // to be stale below.
        hidden.SceneObject.SetActive(false);
        var changes = new List<string>();
        Localization.LanguageChanged += changes.Add;
        Assert.Equal("Hello", shown.Text);

        Localization.Language = "fr";
        Localization.Language = "fr"; // no change, no event
        Assert.Equal("Bonjour", shown.Text);
        Assert.Equal("Hello", hidden.Text); // stale while disabled
        hidden.SceneObject.SetActive(true);
        Assert.Equal("Bonjour", hidden.Text);
        Localization.Language = "";
        Assert.Equal(("Hello", "Hello"), (shown.Text, hidden.Text));
        Assert.Equal(new[] { "fr", "" }, changes);
    }

    [Fact]
    public void A_localized_font_follows_the_table_and_returns_to_the_text_own_font()
    {
        var t = Text("Title", Canvas(), "x", new(100, 40));
        // Set before LocalizedFont is added, so "serif" is the font to come back to. The table
        // lists a font for "ja" and none for "fr".
        t.Font = "serif";
        t.SceneObject.AddComponent<LocalizedFont>();
        Localization.Language = "ja";
        Assert.Equal("japanese", t.Font);
        Localization.Language = "fr";
        Assert.Equal("serif", t.Font);
    }

    [Fact]
    public void An_unknown_field_is_reported_once_naming_it_and_the_object_and_shows_its_name()
    {
        var t = Text("Title", Canvas(), "", new(100, 40));
        var loc = t.SceneObject.AddComponent<LocalizedText>();
        loc.Field = "menu.missing";
        // The switch makes the component look the missing field up again, which is the chance for
        // a second report. Assert.Single below shows that there is still one error.
        Localization.Language = "fr";
        Assert.Equal("menu.missing", t.Text);
        var errors = LogSink.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("'menu.missing'", error.Message);
        Assert.Contains("localization/menus.json", error.Message);
        // The context is the object's path followed by the component's type.
        Assert.Equal("Canvas/Title (LocalizedText)", error.Context);
    }

    /// <summary>
    /// Each row pairs a faulty table with a part of the message that must locate the fault. The
    /// "fonts" row fails because "ja" appears in no "languages" list, and a field given twice is
    /// refused so that neither text silently wins.
    /// </summary>
    [Theory]
    [InlineData("{ \"fields\": { \"a\": { \"\": \"A\" } ", "not valid JSON")]
    [InlineData("[]", "must hold one object")]
    [InlineData("{ \"languages\": [\"\"] }", "\"fields\" must be an object")]
    [InlineData("{ \"fields\": {}, \"colours\": 1 }", "unknown entry \"colours\"")]
    [InlineData("{ \"languages\": [\"\", \"fr\"], \"fields\": { \"menu.play\": { \"\": \"Play\", \"de\": \"Spielen\" } } }", "field 'menu.play': language 'de' is not listed")]
    [InlineData("{ \"languages\": [\"\", \"fr\"], \"fields\": { \"menu.play\": { \"fr\": \"Jouer\" } } }", "field 'menu.play' has no text for the default language")]
    [InlineData("{ \"fields\": { \"menu.play\": { \"\": 3 } } }", "field 'menu.play': the '' text must be a string, not the number 3")]
    [InlineData("{ \"fields\": { \"a\": { \"\": \"A\" }, \"a\": { \"\": \"B\" } } }", "field 'a' is given twice")]
    [InlineData("{ \"languages\": [\"\", 5], \"fields\": {} }", "\"languages\" holds the number 5")]
    [InlineData("{ \"fonts\": { \"ja\": \"x\" }, \"fields\": {} }", "fonts: language 'ja' is not listed")]
    public void A_bad_table_file_is_refused_with_the_file_and_the_place(string json, string fragment)
    {
        var ex = Assert.Throws<ContentException>(() => LocalizationTable.Parse(json, "localization/bad.json"));
        Assert.Equal("localization/bad.json", ex.File);
        Assert.StartsWith("localization/bad.json: ", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void A_new_run_starts_in_the_default_language_with_no_listeners()
    {
        Localization.Language = "fr";
        int heard = 0;
        Localization.LanguageChanged += _ => heard++;
        // Creating a host puts the language back to the default and drops the listeners. The count
        // stays 0, so neither that reset nor the later switch to "es" reaches the old listener.
        using var next = new EngineHost();
        Assert.Equal("", Localization.Language);
        Localization.Language = "es";
        Assert.Equal(0, heard);
    }

    [Fact]
    public void The_content_table_loads_on_first_use_and_has_every_listed_language_for_every_field()
    {
        // With no table left, the next Get has to load the one from the content folder.
        Localization.Clear();
        Assert.Equal("Play", Localization.Get("menu.play"));
        Localization.Language = "fr";
        Assert.Equal("Jouer", Localization.Get("menu.play"));

        var table = Assert.Single(Localization.Tables);
        // Path separators differ between platforms, so they are made equal before comparing.
        Assert.Equal("localization/ui.json", table.Source.Replace('\\', '/'));
        // GetExact is used because Get would hide a missing translation behind the default text.
        foreach (var field in table.FieldNames)
            foreach (var language in table.Languages)
                Assert.False(string.IsNullOrEmpty(table.GetExact(field, language)), $"{field} has no '{language}' text");
    }
}
