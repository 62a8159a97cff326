using Engine.Audio;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>A refusal an event list can show: the hero bumps the way she was going and a sound plays.</summary>
public sealed class BumpHero : Component
{
    public SoundEventRef sfx;

    public void Execute()
    {
        Log.Info($"The hero bumps against '{SceneObject.Path}'.", this);
        var line = SlotLine.instance;
        if (line.IsAlive() && line.mainObj.IsAlive()) line.mainObj.Bump(line.last_input_direction, false);
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sfx.IsEmpty ? audio.blocked : sfx);
    }
}
