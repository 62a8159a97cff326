/*
 * Turns a folder of JSON files into one DialogueDatabase. LoadFolder passes each file's text to
 * Read, which hands each array element to the Read method of its kind; these fill a local object
 * and add it to the shared database as their last step. Guard wraps each of those calls, so an
 * exception costs one item and not the file. Check runs once after the last file, because a link
 * may point to a conversation in a file read later. On duplicates the item read first stays, which
 * makes the reading order matter.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// Reads the story data from JSON files (content/dialogue/*.json) into one database. Each bad piece is reported
/// with its file, conversation and entry and left out; everything else loads.
/// </summary>
public static class DialogueDatabaseReader
{
    /// <summary>
    /// Lets authors write comments and trailing commas, which the parser rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Every *.json file of the folder, in name order, then the links and scripts checked.</summary>
    public static DialogueDatabase LoadFolder(string folder, IStoryScript? script, List<string>? errors = null)
    {
        // A caller that passes no list still gets the messages in the log, through Report.
        errors ??= new List<string>();
        var db = new DialogueDatabase();
        // A missing folder is not an error; it gives an empty database.
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.json");
            // GetFiles promises no order, and the order decides which duplicate survives and how
            // quests are listed. If a.json and b.json both declare the same quest, the one in
            // a.json stays. Ordinal order puts capitals first, so B.json comes before a.json.
            System.Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception ex) { Report(errors, $"{file}: cannot be read ({ex.Message})"); continue; }
                Read(db, text, file, errors);
            }
        }
        Check(db, script, errors);
        return db;
    }

    /// <summary>Adds one file's actors, variables, quests and conversations to the database.</summary>
    public static void Read(DialogueDatabase db, string json, string source, List<string> errors)
    {
        JsonDocument doc;
        // Parsing finishes before anything is added, so a syntax error leaves the database as it
        // was.
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { Report(errors, $"{source}: not valid JSON ({ex.Message}); nothing of it is loaded"); return; }
        // Elements can't be read once the document is disposed. The readers run inside this block
        // and store only strings, numbers and flags taken out of them.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Report(errors, $"{source}: the file must hold one object"); return; }
            foreach (var el in Array(root, "actors")) Guard(errors, source, "an actor", () => ReadActor(db, el, source, errors));
            foreach (var el in Array(root, "variables")) Guard(errors, source, "a variable", () => ReadVariable(db, el, source, errors));
            foreach (var el in Array(root, "quests")) Guard(errors, source, "a quest", () => ReadQuest(db, el, source, errors));
            foreach (var el in Array(root, "conversations")) Guard(errors, source, "a conversation", () => ReadConversation(db, el, source, errors));
        }
    }

    /// <summary>Drops links to missing entries and reports conditions and scripts that do not compile.</summary>
    public static void Check(DialogueDatabase db, IStoryScript? script, List<string> errors)
    {
        foreach (var c in db.conversations)
        {
            foreach (var e in c.entries)
            {
                // Runs backwards so that RemoveAt shifts only links already checked. With targets
                // 0, 9, 2 and no entry 9, index 1 is removed and index 0 comes next, with none
                // skipped.
                for (int i = e.links.Count - 1; i >= 0; i--)
                {
                    var link = e.links[i];
                    if (db.Entry(link) != null) continue;
                    Report(errors, $"{c.source}: conversation \"{c.title}\", entry {e.id}: its link to entry {link.entry_id} of conversation {link.conversation_id} leads nowhere; the link is left out");
                    e.links.RemoveAt(i);
                }
                // Without a script engine only the links are checked.
                if (script == null) continue;
                // A null result means the text compiles. A failure is only reported; the entry
                // keeps its condition and script.
                if (script.CheckCondition(e.condition) is { } cerr)
                    Report(errors, $"{c.source}: conversation \"{c.title}\", entry {e.id}: the condition \"{e.condition}\" does not compile ({cerr}); it counts as false");
                if (script.CheckScript(e.script) is { } serr)
                    Report(errors, $"{c.source}: conversation \"{c.title}\", entry {e.id}: the script \"{e.script}\" does not compile ({serr}); it does nothing");
            }
        }
    }

    private static void ReadActor(DialogueDatabase db, JsonElement el, string source, List<string> errors)
    {
        var a = new DialogueActor
        {
            id = Int(el, "id", -1),
            name = Str(el, "name"),
            is_player = Bool(el, "is_player"),
            display_name = Text(el, "display_name"),
        };
        if (a.name.Length == 0) { Report(errors, $"{source}: an actor without a name is left out"); return; }
        // The key "" is the default language, so an actor without a default display name is shown
        // by its key name.
        if (a.display_name.Default.Length == 0) a.display_name.Set("", a.name);
        // A missing id reads as -1 and is compared like any other, so of two actors without an id
        // the second is left out.
        if (db.ActorByName(a.name) != null || db.ActorById(a.id) != null)
        {
            Report(errors, $"{source}: actor \"{a.name}\" (id {a.id}) repeats the name or id of another; it is left out");
            return;
        }
        db.actors.Add(a);
    }

    private static void ReadVariable(DialogueDatabase db, JsonElement el, string source, List<string> errors)
    {
        string name = Str(el, "name");
        if (name.Length == 0) { Report(errors, $"{source}: a variable without a name is left out"); return; }
        // A missing value, a null, an array or an object ends up as null here and then takes the
        // default of its type: 0.0, an empty string, or false.
        object? value = el.TryGetProperty("value", out var v) ? Plain(v) : null;
        string type = Str(el, "type");
        value ??= type switch { "number" => 0.0, "string" => "", _ => false };
        // Without a type any value fits. Plain reads numbers as double, so 3 fits "number" while
        // the quoted "3" does not; an unknown type name fits nothing.
        bool fits = type switch
        {
            "" => true,
            "bool" => value is bool,
            "number" => value is double,
            "string" => value is string,
            _ => false,
        };
        if (!fits) { Report(errors, $"{source}: variable \"{name}\" of type \"{type}\" has the value {v}; it is left out"); return; }
        if (db.variables.Exists(x => x.name == name)) { Report(errors, $"{source}: variable \"{name}\" is declared twice; the second is left out"); return; }
        db.variables.Add(new DialogueVariable { name = name, initial = value });
    }

    private static void ReadQuest(DialogueDatabase db, JsonElement el, string source, List<string> errors)
    {
        var q = new DialogueQuest { name = Str(el, "name"), title = Text(el, "title"), initial = State(el, "state") };
        if (q.name.Length == 0) { Report(errors, $"{source}: a quest without a name is left out"); return; }
        if (db.Quest(q.name) != null) { Report(errors, $"{source}: quest \"{q.name}\" is declared twice; the second is left out"); return; }
        foreach (var e in Array(el, "entries"))
            q.entries.Add(new DialogueQuestEntry { text = Text(e, "text"), initial = State(e, "state") });
        // Added only after its entries are read: an unknown state in one entry throws, and the
        // quest is left out whole instead of being kept with some steps missing.
        db.quests.Add(q);
    }

    private static void ReadConversation(DialogueDatabase db, JsonElement el, string source, List<string> errors)
    {
        var c = new Conversation
        {
            id = Int(el, "id", -1),
            title = Str(el, "title"),
            actor_id = Int(el, "actor_id", -1),
            conversant_id = Int(el, "conversant_id", -1),
            source = source,
        };
        if (c.title.Length == 0) { Report(errors, $"{source}: a conversation without a title (id {c.id}) is left out"); return; }
        if (db.ConversationByTitle(c.title) is { } same)
        {
            Report(errors, $"{source}: conversation \"{c.title}\" has the title of one already read from {same.source}; the second is left out");
            return;
        }
        // Links address conversations by id, so a missing id, read as -1, is refused here.
        if (c.id < 0 || db.ConversationById(c.id) != null)
        {
            Report(errors, $"{source}: conversation \"{c.title}\" needs an id of its own (it has {c.id}); it is left out");
            return;
        }
        // Counts authored entries, including those left out as duplicates, so a default id matches
        // the place in the file. If the second of three entries repeats id 0, the third still
        // defaults to 2.
        int position = 0;
        foreach (var e in Array(el, "entries"))
        {
            // The entry at position 0 has no speaker by default (-1); later ones default to the
            // conversation's actor. A fractional id makes Int throw, which drops the whole
            // conversation.
            var entry = new DialogueEntry
            {
                id = Int(e, "id", position),
                conversation_id = c.id,
                actor_id = Int(e, "actor_id", position == 0 ? -1 : c.actor_id),
                conversant_id = Int(e, "conversant_id", c.conversant_id),
                is_player_response = Bool(e, "is_player_response"),
                menu_text = Text(e, "menu_text"),
                text = Text(e, "text"),
                sequence = Str(e, "sequence"),
                condition = Str(e, "condition"),
                script = Str(e, "script"),
            };
            position++;
            if (c.EntryById(entry.id) != null)
            {
                Report(errors, $"{source}: conversation \"{c.title}\", entry {entry.id}: the id is used twice; the second is left out");
                continue;
            }
            foreach (var l in Array(e, "links"))
            {
                // A bare 5 means entry 5 of this conversation, as does an object that gives only
                // entry_id 5. Whether the target exists is left to Check, since it may not be read
                // yet. A bare 1.5 fails TryGetInt32 and is reported as a bad link.
                if (l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out int target)) entry.links.Add(new DialogueLink(c.id, target));
                else if (l.ValueKind == JsonValueKind.Object) entry.links.Add(new DialogueLink(Int(l, "conversation_id", c.id), Int(l, "entry_id", -1)));
                else Report(errors, $"{source}: conversation \"{c.title}\", entry {entry.id}: a link must be an entry id or {{conversation_id, entry_id}}; it is left out");
            }
            c.entries.Add(entry);
        }
        // Guarantees at least one entry, so Conversation.Start is not null for a conversation read
        // here.
        if (c.entries.Count == 0) c.entries.Add(new DialogueEntry { id = 0, conversation_id = c.id });
        db.conversations.Add(c);
    }

    /// <summary>
    /// Catches what the JSON accessors throw on a wrong kind of element or a number that does not
    /// fit, and the FormatException of State. Other exceptions pass through and end the load.
    /// </summary>
    private static void Guard(List<string> errors, string source, string what, Action read)
    {
        try { read(); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or JsonException or ArgumentException)
        {
            Report(errors, $"{source}: {what} could not be read ({ex.Message}); it is left out");
        }
    }

    private static void Report(List<string> errors, string message)
    {
        errors.Add(message);
        Log.Error(message);
    }

    /// <summary>
    /// Gives an empty sequence, without a message, when the property is missing or not an array.
    /// Inside this class the name hides System.Array, which is why LoadFolder writes
    /// System.Array.Sort in full.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement el, string name) =>
        el.ValueKind == JsonValueKind.Object && el.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray().ToList()
            : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// A value of another kind counts as missing: a title of 5 reads as "". An element that is not
    /// an object makes TryGetProperty throw, which Guard catches.
    /// </summary>
    private static string Str(JsonElement el, string name) =>
        el.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// The fallback covers a missing or non-number value, so a quoted "7" gives the fallback; 1.5
    /// or a number beyond the int range throws instead.
    /// </summary>
    private static int Int(JsonElement el, string name, int fallback) =>
        el.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : fallback;

    /// <summary>
    /// Only the literal true counts; 1 and "true" read as false.
    /// </summary>
    private static bool Bool(JsonElement el, string name) =>
        el.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static object? Plain(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => v.GetDouble(),
        JsonValueKind.String => v.GetString(),
        _ => null,
    };

    private static QuestState State(JsonElement el, string name)
    {
        // A missing state means Unassigned, and a number is cast straight to the enum. Text that
        // Parse does not know throws, so Guard leaves out the quest.
        if (!el.TryGetProperty(name, out var v)) return QuestState.Unassigned;
        if (v.ValueKind == JsonValueKind.Number) return (QuestState)v.GetInt32();
        return QuestStates.Parse(v.GetString()) ?? throw new FormatException($"\"{v}\" is not a quest state");
    }

    private static DialogueText Text(JsonElement el, string name)
    {
        // A plain string becomes the default-language text; an object holds one text per language
        // code, with "" as the default. Members that are not strings are skipped, and any other
        // kind gives an empty text.
        var t = new DialogueText();
        if (!el.TryGetProperty(name, out var v)) return t;
        if (v.ValueKind == JsonValueKind.String) t.Set("", v.GetString() ?? "");
        else if (v.ValueKind == JsonValueKind.Object)
            foreach (var p in v.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) t.Set(p.Name, p.Value.GetString() ?? "");
        return t;
    }
}
