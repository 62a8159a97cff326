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

    /// <summary>The story variables as "story": {"vars": {name: value}}, for the runner's dump.</summary>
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
        w.WriteEndObject();
    }
}
