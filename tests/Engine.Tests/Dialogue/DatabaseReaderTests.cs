/*
 * Loads a folder of three partly broken story files and checks that the sound pieces survive and
 * that each error names where it came from. Load writes the JSON to a temporary folder and runs
 * the reader over it with a new StoryLua, which is needed to compile conditions and scripts. The
 * log sinks are reached through the static Log, so both the constructor and Dispose clear them.
 */
using Engine.Core;
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

public sealed class DatabaseReaderTests : IDisposable
{
    private readonly RecordingLogSink _log = new();
    /// <summary>
    /// A new Guid for each test instance keeps overlapping runs from writing into, or deleting,
    /// each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavorine-dialogue-" + Guid.NewGuid().ToString("N"));

    public DatabaseReaderTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Log.ClearSinks();
        Directory.Delete(_folder, recursive: true);
    }

    private DialogueDatabase Load(params (string name, string json)[] files)
    {
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(_folder, name), json);
        return DialogueDatabaseReader.LoadFolder(_folder, new StoryLua());
    }

    [Fact]
    public void Bad_pieces_are_named_by_file_conversation_and_entry_and_the_rest_loads()
    {
        var db = Load(
            ("a.json", """
            {
              // the good part
              "actors": [ { "id": 1, "name": "Ada" } ],
              "variables": [ { "name": "seen", "value": false } ],
              "conversations": [
                { "id": 1, "title": "Town/Ada", "entries": [
                  { "id": 0, "links": [1, 9] },
                  { "id": 1, "text": "Hi", "condition": "Var.seen ==", "links": [ { "conversation_id": 2, "entry_id": 1 } ] } ] }
              ]
            }
            """),
            ("b.json", """
            { "conversations": [
                { "id": 2, "title": "Town/Bob", "entries": [ { "id": 0, "links": [1] }, { "id": 1, "text": "Yo", "script": "Var.x = = 2" } ] },
                { "id": 3, "title": "Town/Ada", "entries": [ { "id": 0 } ] }
            ] }
            """),
            ("c.json", "{ this is not json"));

        var errors = _log.Messages(LogLevel.Error).ToList();
        // One error each for the link to entry 9, the condition in a.json, the script in b.json,
        // the second "Town/Ada" and the unreadable c.json. The // comment in a.json does not count
        // as an error.
        Assert.Equal(5, errors.Count);
        Assert.Contains(errors, e => e.Contains("a.json") && e.Contains("\"Town/Ada\"") && e.Contains("entry 0") && e.Contains("entry 9"));
        Assert.Contains(errors, e => e.Contains("a.json") && e.Contains("\"Town/Ada\"") && e.Contains("entry 1") && e.Contains("does not compile"));
        Assert.Contains(errors, e => e.Contains("b.json") && e.Contains("\"Town/Bob\"") && e.Contains("entry 1") && e.Contains("script"));
        Assert.Contains(errors, e => e.Contains("b.json") && e.Contains("\"Town/Ada\"") && e.Contains("a.json"));
        Assert.Contains(errors, e => e.Contains("c.json") && e.Contains("not valid JSON"));

        Assert.Equal(new[] { "Town/Ada", "Town/Bob" }, db.conversations.Select(c => c.title));
        var ada = db.ConversationByTitle("Town/Ada")!;
        // Of the links [1, 9] only the first is kept, and the bare number 1 has become entry 1 of
        // the same conversation, number 1.
        Assert.Equal(new[] { new DialogueLink(1, 1) }, ada.Start!.links);
        // This link leads from a.json into b.json, so it can be resolved only once both files are
        // read.
        Assert.Same(db.ConversationByTitle("Town/Bob")!.EntryById(1), db.Entry(ada.EntryAt(1)!.links[0]));
        Assert.Equal("Ada", db.ActorById(1)!.display_name.Default);
        Assert.Equal(false, db.variables.Single().initial);
    }
}
