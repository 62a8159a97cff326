using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Sets a music or global sound parameter from level scripts, under an optional condition.</summary>
public sealed class UpdateAudioParam : Component
{
    public bool is_global;
    public string param = "";
    public int value;
    public bool execute_on_enable;
    public string luaCondition = "";
    public bool debug;

    private bool _warnedNoEvaluator;

    private sealed class PerHost
    {
        public Func<string, bool>? ConditionEvaluator = Story.StoryLayer.IsTrue;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>
    /// Checks a condition string: the story's Lua unless replaced. Without one a condition cannot be checked and
    /// counts as not met.
    /// </summary>
    public static Func<string, bool>? ConditionEvaluator { get => _host.Value.ConditionEvaluator; set => _host.Value.ConditionEvaluator = value; }

    protected override void OnEnable()
    {
        if (execute_on_enable && ConditionMet()) Execute();
    }

    public void Execute()
    {
        bool met = ConditionMet();
        if (debug) Log.Info(met ? "Condition met. " + param + " SET TO " + value : "Condition not met");
        if (!met) return;
        if (is_global) ExecuteGlobalParam();
        else if (AudioController.instance.IsAlive()) AudioController.instance.ChangeCustomParameter(param, value);
    }

    /// <summary>The global parameter alone, without the condition.</summary>
    public void ExecuteGlobalParam()
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.SetGlobalParam(param, value);
    }

    private bool ConditionMet()
    {
        if (string.IsNullOrWhiteSpace(luaCondition)) return true;
        var evaluate = ConditionEvaluator;
        if (evaluate == null)
        {
            if (!_warnedNoEvaluator)
                Log.Warning($"UpdateAudioParam on '{SceneObject.Path}': the condition \"{luaCondition}\" cannot be checked (no condition evaluator); it counts as not met.", this);
            _warnedNoEvaluator = true;
            return false;
        }
        try { return evaluate(luaCondition); }
        catch (Exception ex)
        {
            Log.Warning($"UpdateAudioParam on '{SceneObject.Path}': the condition \"{luaCondition}\" failed ({ex.Message}); it counts as not met.", this);
            return false;
        }
    }
}
