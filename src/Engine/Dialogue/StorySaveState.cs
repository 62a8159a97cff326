/*
 * Writes the story variables and quest states to one JSON string and reads them back. Get walks
 * the script's variables and the quest book. Apply works in two stages: TryParse checks the whole
 * string and collects plain lists, and only then are the live stores changed, so a bad value near
 * the end cannot leave a half-loaded story. ResetToDefaults refills both stores from the database,
 * on its own or as the first step of Apply.
 */
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// The story's saved state as one string: compact JSON data of the variables and quest states, in a fixed
/// order. Reading it back only parses data, never runs it (the string comes from the player's saves). A string
/// that is malformed or too long changes nothing.
/// </summary>
public sealed class StorySaveState
{
    /// <summary>
    /// TryParse accepts this number alone, so changing it makes strings saved with the previous one
    /// unreadable.
    /// </summary>
    public const int Format = 1;
    /// <summary>
    /// 1,048,576 characters, checked before parsing so that an oversized string costs no parsing
    /// work.
    /// </summary>
    public const int MaxLength = 1 << 20;

    private readonly DialogueSystem _system;

    internal StorySaveState(DialogueSystem system) => _system = system;

    /// <summary>
    /// One variable and one quest give, for example,
    /// {"format":1,"vars":{"met":true},"quests":{"Find":{"state":2,"entries":[4,1]}}}: the quest is
    /// active, its first entry a success, its second unassigned.
    /// </summary>
    public string Get()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes, which must
        // happen before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("vars");
            foreach (var (name, value) in _system.Lua.Vars())
            {
                switch (value)
                {
                    case bool b: w.WriteBoolean(name, b); break;
                    // JSON has no form for infinity or NaN and the writer throws on them, so such
                    // a variable is left out.
                    case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
                    case string s: w.WriteString(name, s); break;
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("quests");
            var quests = _system.Quests;
            foreach (var name in quests.Names)
            {
                w.WriteStartObject(name);
                w.WriteNumber("state", (int)quests.GetState(name));
                w.WriteStartArray("entries");
                foreach (var e in quests.Entries(name)) w.WriteNumberValue((int)e);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Applies a saved state. Each variable or quest present overwrites; with <paramref name="keepLoaded"/> the
    /// absent ones keep their values, else everything first goes back to the database defaults. False, with an
    /// error logged and nothing changed, when the string is not a saved state.
    /// </summary>
    public bool Apply(string? saved, bool keepLoaded = true)
    {
        // Nothing saved counts as success and returns before the reset, so the current state stays
        // even when keepLoaded is false.
        if (string.IsNullOrEmpty(saved)) return true;
        if (saved.Length > MaxLength)
        {
            Log.Error($"Dialogue: the saved story state is {saved.Length} characters long, over the limit of {MaxLength}; it is not applied.");
            return false;
        }
        if (!TryParse(saved, out var vars, out var quests, out string problem))
        {
            Log.Error($"Dialogue: the saved story state is not readable ({problem}); it is not applied.");
            return false;
        }
        // Must come after the parse, which may still refuse the string, and before the loops,
        // whose values it would wipe.
        if (!keepLoaded) ResetToDefaults();
        foreach (var (name, value) in vars) _system.Lua.SetVar(name, value);
        // Restore raises no change events, unlike SetState; observers notice a difference at their
        // next check. Entries are overwritten by position: two saved entries on a quest with three
        // leave the third as it was.
        foreach (var (name, state, entries) in quests) _system.Quests.Restore(name, state, entries);
        return true;
    }

    /// <summary>Variables and quests back to the database's starting values; actors and observers stay.</summary>
    public void ResetToDefaults()
    {
        // Clearing first removes variables that the database does not list; setting the defaults
        // alone would leave them behind.
        _system.Lua.ClearVars();
        foreach (var v in _system.Database.variables) _system.Lua.SetVar(v.name, v.initial);
        _system.Quests.ResetToDefaults();
    }

    private static bool TryParse(string saved, out List<(string, object)> vars,
        out List<(string, QuestState, List<QuestState>?)> quests, out string problem)
    {
        vars = new();
        quests = new();
        problem = "";
        try
        {
            // A saved state nests four levels deep (root, quests, quest, entries), well within 8.
            // Deeper input throws JsonException and is refused below.
            using var doc = JsonDocument.Parse(saved, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int format) || format != Format)
            {
                problem = $"format is not {Format}";
                return false;
            }
            // Both sections may be absent, but one that is present must be valid throughout. A
            // name that occurs twice is collected twice, and the later value wins when applied.
            if (root.TryGetProperty("vars", out var vs))
            {
                if (vs.ValueKind != JsonValueKind.Object) { problem = "\"vars\" is not an object"; return false; }
                foreach (var p in vs.EnumerateObject())
                {
                    object? value = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        JsonValueKind.String => p.Value.GetString(),
                        JsonValueKind.Number when p.Value.TryGetDouble(out double d) && double.IsFinite(d) => d,
                        _ => null,
                    };
                    // Null, arrays and objects end up here as null, and one such variable refuses
                    // the whole string.
                    if (value == null || p.Name.Length == 0) { problem = $"variable \"{p.Name}\" holds {p.Value.ValueKind}"; return false; }
                    vars.Add((p.Name, value));
                }
            }
            if (root.TryGetProperty("quests", out var qs))
            {
                if (qs.ValueKind != JsonValueKind.Object) { problem = "\"quests\" is not an object"; return false; }
                foreach (var p in qs.EnumerateObject())
                {
                    // A missing "state" becomes a default element of kind Undefined, which State
                    // rejects like any other non-number.
                    if (p.Value.ValueKind != JsonValueKind.Object || !State(p.Value.TryGetProperty("state", out var s) ? s : default, out var state))
                    {
                        problem = $"quest \"{p.Name}\" has no valid state";
                        return false;
                    }
                    // Stays null when the save has no list, which tells Restore to leave the
                    // quest's entries alone.
                    List<QuestState>? entries = null;
                    if (p.Value.TryGetProperty("entries", out var es))
                    {
                        if (es.ValueKind != JsonValueKind.Array) { problem = $"quest \"{p.Name}\" entries are not a list"; return false; }
                        entries = new();
                        foreach (var e in es.EnumerateArray())
                        {
                            if (!State(e, out var es1)) { problem = $"quest \"{p.Name}\" has an entry of no valid state"; return false; }
                            entries.Add(es1);
                        }
                        // The same limit as in SetEntryState; Restore itself does not check the
                        // count.
                        if (entries.Count > 1000) { problem = $"quest \"{p.Name}\" has too many entries"; return false; }
                    }
                    quests.Add((p.Name, state, entries));
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static bool State(JsonElement el, out QuestState state)
    {
        state = QuestState.Unassigned;
        // A cast to the enum would accept any integer, so the value is checked first: 2 passes,
        // while 3, 8 and 2.5 do not.
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out int v) || !QuestStates.IsValid(v)) return false;
        state = (QuestState)v;
        return true;
    }
}
