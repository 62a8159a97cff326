/*
 * Replaces the area's sounds with custom_main_track, passing layer 0 and no emitters, until
 * Release hands the controller the track, melody layer and emitters of myArea. event_on records
 * which of the two was asked for last; without a live controller the flag still changes but
 * nothing is sent.
 */
using Engine.Audio;
using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>A music of its own for a scripted moment, with one parameter to steer; released, the area's music comes back.</summary>
public sealed class CustomAudio : Component
{
    public bool debug;
    public Area? myArea;
    public SoundEventRef custom_main_track;
    public string parameter_name = "";
    public bool event_on;

    public void Execute()
    {
        event_on = true;
        Controller()?.UpdateAreaSounds(custom_main_track, 0, null);
    }

    public void ChangeLayer(int value)
    {
        // Starts the track first when it is not on, so a caller may change layers without calling
        // Execute.
        if (!event_on) Execute();
        if (debug) Log.Info("CHANGING LAYER: " + parameter_name + " TO: " + value);
        Controller()?.ChangeCustomParameter(parameter_name, value);
    }

    public void Release()
    {
        event_on = false;
        if (!myArea.IsAlive())
        {
            Log.Warning($"CustomAudio on '{SceneObject.Path}' has no area whose music to bring back.", this);
            return;
        }
        Controller()?.UpdateAreaSounds(myArea.main_track, (int)myArea.melody_layer, myArea.emitters);
    }

    private static AudioController? Controller() => AudioController.instance.IsAlive() ? AudioController.instance : null;
}
