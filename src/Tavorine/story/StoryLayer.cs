using Engine.Dialogue;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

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

    /// <summary>Makes the story's Lua the evaluator of area and sound conditions (each new host).</summary>
    internal static void Install()
    {
        Conditions.Evaluator = IsTrue;
        UpdateAudioParam.ConditionEvaluator = IsTrue;
    }
}
