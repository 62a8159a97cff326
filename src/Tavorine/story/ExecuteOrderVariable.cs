/*
 * Branches on a story variable: Execute reads the integer afresh on each call and invokes the
 * event list at that index, so 0 runs the first.
 */
using Engine.Core;
using Engine.Events;

namespace Tavorine.Story;

/// <summary>Runs the event list at the index the story integer holds.</summary>
public sealed class ExecuteOrderVariable : Component
{
    public string variable_to_check = "";
    public EventList[] ordered_events = Array.Empty<EventList>();

    public void Execute()
    {
        int i = StoryLayer.System.Vars.GetInt(variable_to_check);
        if (i < 0 || i >= ordered_events.Length)
        {
            Log.Warning($"{SceneObject.Scene?.Path ?? "(no scene)"}: '{SceneObject.Path}' has no event list for {variable_to_check} = {i} (it has {ordered_events.Length}); nothing runs.", this);
            return;
        }
        // An empty slot within the range is passed over without a warning.
        ordered_events[i]?.Invoke();
    }
}
