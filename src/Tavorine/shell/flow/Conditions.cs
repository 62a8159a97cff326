using Engine.Core;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Condition strings of areas (music choices, resets): expressions of the dialogue layer's scripting language.
/// A blank or comment-only string holds without being evaluated; any other goes to the evaluator (the story's
/// Lua, unless replaced; else the one the sound parameters use), and fails (reported once per text) while there
/// is none.
/// </summary>
public static class Conditions
{
    private sealed class PerHost
    {
        public Func<string, bool>? Evaluator = Story.StoryLayer.IsTrue;
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Evaluates a non-blank condition: the story's Lua unless something else is put in.</summary>
    public static Func<string, bool>? Evaluator { get => _host.Value.Evaluator; set => _host.Value.Evaluator = value; }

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

    public static bool Holds(string? condition, object? context = null)
    {
        if (IsBlank(condition)) return true;
        if ((Evaluator ?? Presentation.UpdateAudioParam.ConditionEvaluator) is { } eval)
        {
            try { return eval(condition!); }
            catch (Exception ex)
            {
                Log.Error($"Condition '{condition}' could not be evaluated: {ex.Message}", context);
                return false;
            }
        }
        if (_host.Value.Reported.Add(condition!)) Log.Warning($"Condition '{condition}' needs the dialogue layer; it counts as false.", context);
        return false;
    }
}
