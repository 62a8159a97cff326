/*
 * Checks text against layout without running the game: the quest log template is instantiated,
 * real strings are put into its labels, and the height they need at the label's width is compared
 * with the height of their box. The constructor registers the game's types and swaps the static
 * text measurer for one built on the loaded fonts, and both tests measure through it. One test
 * walks the story's quests through the row templates and adds up the row heights; the other
 * applies the template's localized labels language by language. Dispose puts the earlier measurer
 * back.
 */
using Engine.Core;
using Engine.Desktop;
using Engine.Dialogue;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// Every quest title and entry of the story, in every language the game offers, fits its row of the quest log,
/// measured with the fonts the window draws; and the demo's quests with all their entries fit the panel's rows.
/// The panel is laid out for the interface's largest size, whose canvas is 960 x 540 (1280 x 720 at 4:3 of it).
/// </summary>
[Collection(ProcessWide.Name)]
public class QuestLogFitTests : IDisposable
{
    private readonly EngineHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the measurer that was
    /// set before the swap.
    /// </summary>
    private readonly ITextMeasurer _previous = UIText.Measurer;
    private readonly FontLibrary _fonts = FontLibrary.Load(TestPaths.Fonts);

    public QuestLogFitTests()
    {
        GameTypes.Register();
        UIText.Measurer = new DesktopTextMeasurer(_fonts);
    }

    public void Dispose()
    {
        // The measurer is static and outlives this instance, so it is put back before the fonts it
        // draws on are disposed.
        UIText.Measurer = _previous;
        _fonts.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Depth first, a parent before its children, so First by name finds the outermost match on a
    /// branch and label order follows the hierarchy.
    /// </summary>
    private static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in All(c)) yield return d;
    }

    private static float Width(SceneObject o) => UIRect.Of(o).SizeDelta.X;

    [Fact]
    public void Every_quest_text_in_every_offered_language_fits_the_panel_at_the_largest_interface_size()
    {
        var ui = Templates.Instantiate("templates/ui/quest_log", default);
        SceneObject Find(string name) => All(ui.Transform).First(t => t.Name == name).SceneObject;
        var panel = Find("Quest Log");
        var rows = Find("Rows");
        var reference = CanvasScaleUpdater.ReferenceFor(1f);
        Assert.True(UIRect.Of(panel).SizeDelta.Y <= reference.Y - 120f, "the panel leaves the prompt's corner free at the largest size");
        // The rows' X delta is added to the panel's width, as for a stretched rect: a panel of 400
        // with a delta of -40 would leave 360.
        float rowsWidth = Width(panel) + Width(rows);
        float rowsHeight = UIRect.Of(rows).SizeDelta.Y;

        var story = DialogueDatabaseReader.LoadFolder(Path.Combine(TestPaths.Content, "dialogue"), null);
        Assert.NotEmpty(story.quests);
        foreach (var language in LanguageSettings.Offered)
        {
            float total = 0f;
            foreach (var quest in story.quests)
            {
                total += Fit("Quest Row", quest.title.Get(language), quest.name, language);
                // A gap of 4 goes with each row, title included: a quest with two entries adds
                // three row heights and 12.
                for (int i = 0; i < quest.entries.Count; i++)
                    total += Fit("Entry Row", quest.entries[i].text.Get(language), $"{quest.name}|{i + 1}", language) + 4f;
                total += 4f;
            }
            Assert.True(total <= rowsHeight, $"'{language}': the rows take {total} of {rowsHeight}");
        }

        float Fit(string template, string text, string what, string language)
        {
            // The template row itself is reused, its text overwritten on each call; the label must
            // be its second child.
            var row = Find(template);
            var textObj = row.Transform.GetChild(1).SceneObject;
            var label = textObj.GetComponent<UIText>()!;
            label.Text = text;
            float width = rowsWidth + Width(textObj);
            float height = UIRect.Of(row).SizeDelta.Y;
            float needed = label.PreferredHeightFor(width);
            Assert.True(needed <= height, $"'{language}' {what} \"{text}\" needs {needed} of {height} at width {width}");
            Assert.Empty(_fonts.Prepare(new[] { text }, what, report: false)); // every letter has a glyph
            // Returns the row's fixed height, not the text's, so the total is what the rows
            // occupy.
            return height;
        }
    }

    [Fact]
    public void The_log_s_heading_the_new_quest_card_and_the_prompt_fit_their_boxes_in_every_offered_language()
    {
        var ui = Templates.Instantiate("templates/ui/quest_log", default);
        var labels = All(ui.Transform).Select(t => t.SceneObject.GetComponent<LocalizedText>()).OfType<LocalizedText>().ToArray();
        // Pins the number of labels and their hierarchy order; the log's heading field is expected
        // twice, hence the Distinct below.
        Assert.Equal(new[] { "quest.log", "quest.new", "quest.prompt", "quest.log" }, labels.Select(l => l.Field));
        // each has its own text in every offered language, not the fallback
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(TestPaths.Content, "localization", "ui.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var field in labels.Select(l => l.Field).Distinct())
            foreach (var language in LanguageSettings.Offered)
                Assert.False(string.IsNullOrWhiteSpace(table.RootElement.GetProperty("fields").GetProperty(field).TryGetProperty(language, out var t) ? t.GetString() : null),
                    $"{field} has no '{language}' text");
        try
        {
            foreach (var language in LanguageSettings.Offered)
            {
                Localization.Language = language;
                foreach (var l in labels)
                {
                    var text = l.SceneObject.GetComponent<UIText>()!;
                    var rect = UIRect.Of(l.SceneObject);
                    // stretched across its parent: the parent's width less the label's margins
                    float width = Width(l.Transform.Parent!.SceneObject) + rect.SizeDelta.X;
                    // A positive Y delta is the height itself; otherwise it is a margin on the
                    // parent's: 60 with -12 gives 48.
                    float height = rect.SizeDelta.Y > 0 ? rect.SizeDelta.Y : UIRect.Of(l.Transform.Parent!.SceneObject).SizeDelta.Y + rect.SizeDelta.Y;
                    // Must follow the language change and precede measuring, or the label would be
                    // measured with the previous language's text.
                    l.Apply();
                    Assert.Equal(Localization.Get(l.Field), text.Text);
                    float needed = text.PreferredHeightFor(width);
                    Assert.True(needed <= height, $"'{language}' {l.Field} \"{text.Text}\" needs {needed} of {height} at width {width}");
                    Assert.Empty(_fonts.Prepare(new[] { text.Text }, l.Field, report: false));
                }
            }
        }
        finally { Localization.Language = Localization.DefaultLanguage; }
    }
}
