namespace Engine.Animation;

public class AnimatorParameter
{
    public AnimatorParameter() { }

    public AnimatorParameter(string name, AnimatorParameterType type, bool defaultValue = false)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }

    /// <summary>The value a bool starts with (triggers always start unset).</summary>
    public bool DefaultValue { get; set; }
}
