namespace Engine.Dialogue;

/// <summary>
/// The story's scripting language as the dialogue layer needs it: conditions, entry scripts and the shared
/// variable store. Kept behind this seam so the interpreter could be swapped without touching callers.
/// </summary>
public interface IStoryScript
{
    /// <summary>Instructions one evaluation may run before it is stopped and counts as failed.</summary>
    int InstructionBudget { get; set; }

    /// <summary>A condition string: blank or comment-only holds; any failure counts as false.</summary>
    bool IsTrue(string? condition);

    /// <summary>Runs statements; false when they failed (the failure is logged once per text).</summary>
    bool Run(string? script);

    /// <summary>The compile error of a condition, or null when it compiles.</summary>
    string? CheckCondition(string condition);

    /// <summary>The compile error of a script, or null when it compiles.</summary>
    string? CheckScript(string script);

    /// <summary>A variable's value: bool, double or string; null when missing or of another kind.</summary>
    object? GetVar(string name);

    /// <summary>Sets a variable to a bool, a number, a string, or null to remove it.</summary>
    void SetVar(string name, object? value);

    /// <summary>Every variable holding a bool, number or string, by name in ordinal order.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Vars();

    void ClearVars();

    /// <summary>Makes a host function callable from scripts under a global name.</summary>
    void Bind(string name, Func<object?[], object?> function);
}
