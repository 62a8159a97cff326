using Engine.Core;
using Engine.Events;

namespace Tavorine.Persistence;

/// <summary>When a scene starts: the event list runs when the named dialogue variable is true.</summary>
public sealed class LoadDataCheck : Component
{
    public string variable = "";
    public EventList ExecuteOnTrue = new();

    protected override void OnFirstFrame()
    {
        if (SaveManager2.gameState.TryReadBoolVariable(variable, out bool value) && value) ExecuteOnTrue.Invoke();
    }
}
