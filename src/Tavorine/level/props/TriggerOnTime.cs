using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Props;

/// <summary>
/// Runs its list once its time has passed while active, then switches its object off. The time is not reset, so
/// switched on again it fires in its next active frame.
/// </summary>
public sealed class TriggerOnTime : Component
{
    public EventList OnTimeCompleted = new();
    public float time_to_wait = 10f;
    private float current_time;

    protected override void OnFrame()
    {
        if (time_to_wait > current_time)
        {
            current_time += EngineHost.Current.DeltaTime;
            return;
        }
        OnTimeCompleted?.Invoke();
        SceneObject.SetActive(false);
    }
}
