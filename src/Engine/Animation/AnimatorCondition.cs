namespace Engine.Animation;

/// <summary>A trigger that must be set, or a bool that must equal <see cref="Value"/>.</summary>
public class AnimatorCondition
{
    public AnimatorCondition() { }

    public AnimatorCondition(string parameter, bool value = true)
    {
        Parameter = parameter;
        Value = value;
    }

    public string Parameter { get; set; } = "";

    /// <summary>The bool value required; for a trigger it must stay true.</summary>
    public bool Value { get; set; } = true;

    internal int ParameterIndex = -1;
    internal bool IsTrigger;
}
