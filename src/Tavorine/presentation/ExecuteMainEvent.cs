/*
 * Writes event_name into the chosen area's main_track, and in ExecuteAndChange also passes it to
 * the live AudioController. With set_if_object_is_enabled on, the first frame does only the first
 * part.
 */
using Engine.Audio;
using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>Gives an area another music, from its next music start or at once.</summary>
public sealed class ExecuteMainEvent : Component
{
    public SoundEventRef event_name;
    public Area? area_to_change;
    public bool set_if_object_is_enabled;

    protected override void OnFirstFrame()
    {
        if (set_if_object_is_enabled) Execute();
    }

    public void Execute()
    {
        if (!area_to_change.IsAlive())
        {
            Log.Warning($"ExecuteMainEvent on '{SceneObject.Path}' has no area to change.", this);
            return;
        }
        area_to_change.main_track = event_name;
    }

    public void ExecuteAndChange()
    {
        // With no live area this only logs a warning and returns; the controller below still
        // receives the event.
        Execute();
        if (AudioController.instance.IsAlive()) AudioController.instance.UpdateAreaMainEventAlone(event_name, 0);
    }
}
