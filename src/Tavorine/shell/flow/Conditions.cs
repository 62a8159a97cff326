using Engine.Core;
using Engine.Dialogue;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Condition strings of the scenes (events, zones, music choices, resets): expressions of the dialogue layer's
/// scripting language. An empty string holds without the dialogue layer; a blank one, or one made only of "--"
/// comment lines, holds too; any other goes to the evaluator (the story's Lua, unless replaced; else the one the
/// sound parameters use). A text that does not parse counts as false and is reported once for each object that
/// carries it, naming its scene and object; without any evaluator a condition fails (reported once per text).
/// </summary>
public static class Conditions
{
    private sealed class PerHost
    {
        public Func<string, bool>? Evaluator = Story.StoryLayer.IsTrue;
        // with the story's own Lua, a text is parsed before it runs, so a typo names the object that holds it
        public bool CheckParse = true;
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
        public readonly HashSet<(string, object?)> ReportedParse = new();
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Evaluates a non-blank condition: the story's Lua unless something else is put in.</summary>
    public static Func<string, bool>? Evaluator
    {
        get => _host.Value.Evaluator;
        set
        {
            var h = _host.Value;
            h.Evaluator = value;
            h.CheckParse = false;
        }
    }

    /// <summary>A string that holds without being evaluated: blank, or every line a "--" comment (lines trimmed).</summary>
    public static bool IsBlank(string? condition)
    {
        if (string.IsNullOrWhiteSpace(condition)) return true;
        foreach (var line in condition.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length > 0 && !t.StartsWith("--", StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>
    /// The condition test: "" holds; a null, white-space or comment-only text holds; anything
    /// else is the evaluator's answer, false when it fails.
    /// </summary>
    public static bool Holds(string? condition, object? context = null)
    {
        if (condition is null || condition.Length == 0) return true;
        // the story's blank rule, and lines that are only indented comments or empty hold too
        if (StoryLua.IsBlankCondition(condition) || IsBlank(condition)) return true;
        var h = _host.Value;
        if ((h.Evaluator ?? Presentation.UpdateAudioParam.ConditionEvaluator) is { } eval)
        {
            if (h.CheckParse && h.Evaluator != null && Story.StoryLayer.System.Lua.CheckCondition(condition) is { } error)
            {
                if (h.ReportedParse.Add((condition, context)))
                    Log.Error($"{Describe(context)}: condition '{condition}' does not parse ({error}); it counts as false.", context);
                return false;
            }
            try { return eval(condition); }
            catch (Exception ex)
            {
                Log.Error($"{Describe(context)}: condition '{condition}' could not be evaluated: {ex.Message}", context);
                return false;
            }
        }
        if (h.Reported.Add(condition)) Log.Warning($"Condition '{condition}' needs the dialogue layer; it counts as false.", context);
        return false;
    }

    /// <summary>Where a condition sits: the scene's file and the object's path (and the component's type).</summary>
    public static string Describe(object? context)
    {
        if (context is not Component c || c.SceneObject == null) return context?.ToString() ?? "a condition";
        var scene = c.SceneObject.Scene?.Path;
        return $"{(string.IsNullOrEmpty(scene) ? "(no scene)" : scene)}: object '{c.SceneObject.Path}', component {c.GetType().Name}";
    }
}
