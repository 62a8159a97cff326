using Engine.Dialogue;

namespace Tavorine.Story;

/// <summary>
/// The game's door to the dialogue layer of the running host: its database comes from content/dialogue on first
/// use, and every condition string of the game is evaluated by its Lua.
/// </summary>
public static class StoryLayer
{
    /// <summary>The dialogue layer, with the game's story loaded.</summary>
    public static DialogueSystem System
    {
        get
        {
            var system = DialogueSystem.Current;
            if (!system.IsLoaded) system.LoadContent();
            return system;
        }
    }

    /// <summary>A condition string under the story's rule: blank or comment-only holds, any failure is false.</summary>
    public static bool IsTrue(string condition) => System.Lua.IsTrue(condition);

    /// <summary>The story as "story": {"vars": {name: value}, "quests": {name: {"state", "entries"}}}, for the runner's dump.</summary>
    public static void WriteDump(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject("story");
        w.WriteStartObject("vars");
        foreach (var (name, value) in System.Lua.Vars())
        {
            switch (value)
            {
                case bool b: w.WriteBoolean(name, b); break;
                case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
                case string s: w.WriteString(name, s); break;
            }
        }
        w.WriteEndObject();
        // every quest with a state, and its entries' states in order
        var quests = System.Quests;
        w.WriteStartObject("quests");
        foreach (var name in quests.Names)
        {
            w.WriteStartObject(name);
            w.WriteString("state", Engine.Dialogue.QuestStates.Name(quests.GetState(name)));
            w.WriteStartArray("entries");
            int n = quests.GetEntryCount(name);
            for (int i = 1; i <= n; i++) w.WriteStringValue(Engine.Dialogue.QuestStates.Name(quests.GetEntryState(name, i)));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
