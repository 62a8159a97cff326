using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Presentation;

/// <summary>Dims (or brightens) the scene's main light, at once or over a while.</summary>
public sealed class GetDarker : Component
{
    public float target_value;
    public float duration = 1f;
    public Light2D? my_light;

    public void Execute()
    {
        if (!my_light.IsAlive()) my_light = SetUpEffects.MainLight();
        if (my_light == null) return;
        if (duration != 0f)
        {
            var light = my_light;
            Tweens.To(light, () => light.Intensity, v => light.Intensity = v, target_value, duration);
        }
        else my_light.Intensity = target_value;
    }
}
