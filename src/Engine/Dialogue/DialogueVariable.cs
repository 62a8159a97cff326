namespace Engine.Dialogue;

/// <summary>A story variable and the value a new game starts with (bool, double or string).</summary>
public sealed class DialogueVariable
{
    public string name = "";
    public object initial = false;
}
