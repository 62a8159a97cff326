using Engine.Core;
using Engine.Events;

namespace Tavorine.Story;

/// <summary>At its first frame, runs its list once and switches its object off when the story boolean is true.</summary>
public sealed class CheckVariable : Component
{
    public string variable_to_check = "";
    public EventList events_to_execute_if_true = new();

    protected override void OnFirstFrame() => Execute();

    public void Execute()
    {
        if (!StoryLayer.System.Vars.GetBool(variable_to_check)) return;
        events_to_execute_if_true.Invoke();
        SceneObject.SetActive(false);
    }
}
