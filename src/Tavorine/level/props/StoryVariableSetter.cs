using Engine.Core;
using Tavorine.Story;

namespace Tavorine.Level.Props;

/// <summary>Sets one story variable from an event list (a key put in, a gate opened).</summary>
public sealed class StoryVariableSetter : Component
{
    public string variable = "";

    public void SetBool(bool value)
    {
        if (string.IsNullOrWhiteSpace(variable))
        {
            Log.Warning($"{Shell.Flow.Conditions.Describe(this)}: no variable named to set.", this);
            return;
        }
        StoryVariables.SetBool(variable, value);
    }
}
