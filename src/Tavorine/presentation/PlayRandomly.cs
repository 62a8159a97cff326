using Engine.Audio;
using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>A one-shot that comes back at random intervals while its area is the active one; elsewhere its clock stands still.</summary>
public sealed class PlayRandomly : Component
{
    public SoundEventRef clip;
    public float min_time;
    public float max_time;
    public float current;
    public Area? myArea;

    protected override void OnFirstFrame() => current = GameRandom.Range(min_time, max_time);

    protected override void OnFrame()
    {
        if (myArea == null || Area.active_area != myArea) return;
        if (current > 0f)
        {
            current -= EngineHost.Current.DeltaTime;
            return;
        }
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(clip);
        current = GameRandom.Range(min_time, max_time);
    }
}
