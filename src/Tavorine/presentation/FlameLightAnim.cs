using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A flickering flame light: its reach drifts toward a new random target every so often.</summary>
public sealed class FlameLightAnim : Component
{
    public Light2D? _light;
    public float max_value;
    public float min_value = 3f;
    public float freq = 0.25f;
    public float current_time;
    public float change_speed = 5f;
    public float target_value;

    protected override void OnFirstFrame()
    {
        _light = GetComponent<Light2D>();
        if (_light == null) return;
        max_value = _light.OuterRadius;
        target_value = GameRandom.Range(min_value, max_value);
    }

    protected override void OnFrame()
    {
        if (_light == null) return;
        float dt = EngineHost.Current.DeltaTime;
        if (current_time <= freq) current_time += dt;
        else
        {
            // the timer starts again at each draw, so the flame changes its mind every freq seconds, not every frame
            current_time = 0f;
            target_value = GameRandom.Range(min_value, max_value);
        }
        _light.OuterRadius += (target_value - _light.OuterRadius) * MathX.Clamp01(dt * change_speed);
    }
}
